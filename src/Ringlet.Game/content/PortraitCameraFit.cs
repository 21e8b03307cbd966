using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// Keeps the hand's width in view whatever the window's shape: in a window narrower than the portrait reference
/// the camera's vertical field of view opens up until <see cref="HalfWidth"/> fits at <see cref="Distance"/>;
/// wider windows keep <see cref="BaseFieldOfView"/>.
/// </summary>
public sealed class PortraitCameraFit : Component
{
    [SerializeField] private float _baseFieldOfView = 42f;
    [SerializeField] private float _halfWidth = 3f;
    [SerializeField] private float _distance = 13f;
    private Camera? _camera;
    private float _fittedAspect = -1f;

    public float BaseFieldOfView
    {
        get => _baseFieldOfView;
        set { _baseFieldOfView = value; _fittedAspect = -1f; }
    }

    public float HalfWidth
    {
        get => _halfWidth;
        set { _halfWidth = value; _fittedAspect = -1f; }
    }

    public float Distance
    {
        get => _distance;
        set { _distance = value; _fittedAspect = -1f; }
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null)
            return;
        var aspect = _camera.Aspect;
        if (aspect == _fittedAspect)
            return;
        _fittedAspect = aspect;
        var baseTan = MathF.Tan(_baseFieldOfView * 0.5f * MathUtil.Deg2Rad);
        var neededTan = _halfWidth / (_distance * aspect);
        _camera.FieldOfView = 2f * MathF.Atan(MathF.Max(baseTan, neededTan)) * MathUtil.Rad2Deg;
    }
}
