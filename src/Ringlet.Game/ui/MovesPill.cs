using System.Numerics;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// The moves counter's pill, in the level view and the editor. With <see cref="WarningMoves"/> moves left or fewer
/// it turns a deep warning red, its number a warm yellow that reads clearly on it (0 included), and it pulses until
/// the player has more moves again.
/// </summary>
public sealed class MovesPill : Component
{
    /// <summary>The counter warns from this many moves left down to none.</summary>
    public const int WarningMoves = 2;

    public const float PulseScale = 1.12f;
    public const float PulseSeconds = 0.32f;

    [SerializeField] internal Image _pill = null!;
    [SerializeField] internal Text _number = null!;
    private Color _calmPill;
    private Color _calmOutline;
    private bool _captured;
    private bool _warning;

    /// <summary>True while the counter warns.</summary>
    public bool IsWarning => _warning;

    /// <summary>Shows the look for <paramref name="movesLeft"/> (<see cref="int.MaxValue"/> for an unlimited budget).</summary>
    public void Show(int movesLeft)
    {
        if (!_captured)
        {
            _captured = true;
            _calmPill = _pill.Color;
            _calmOutline = _number.OutlineColor;
        }
        var warn = movesLeft <= WarningMoves;
        _pill.Color = warn ? UiPalette.WarningPill : _calmPill;
        _number.Color = warn ? UiPalette.Warning : Color.White;
        _number.OutlineColor = warn ? UiPalette.WarningOutline : _calmOutline;
        if (warn == _warning)
            return;
        _warning = warn;
        var pill = _pill.Transform;
        pill.KillTweens();
        pill.LocalScale = Vector3.One;
        if (warn)
        {
            pill.ScaleTo(new Vector3(PulseScale, PulseScale, 1f), PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
                .SetRecyclable();
        }
    }
}
