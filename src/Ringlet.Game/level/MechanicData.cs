using Helpers.Config;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>Authored per mechanic controller: progress icons, and the configuration entry set at injection.</summary>
[Serializable]
public sealed class MechanicData
{
    public IAsset? ProgressIconEmpty;
    public IAsset? ProgressIconFilled;
    public MechanicConfigData? Config;
    public int Order;
}
