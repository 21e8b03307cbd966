using System.Numerics;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// Paper strips that tumble down over the success screen while their object is on. Each strip falls, sways and
/// spins at its own pace and starts again at the top once it has left the screen.
/// </summary>
public sealed class ConfettiRain : Component
{
    [SerializeField] internal List<RectTransform> _pieces = new();
    [SerializeField] internal float _fallSpeed = 420f;

    private Piece[] _state = [];

    private struct Piece
    {
        public float X;
        public float Y;
        public float Speed;
        public float SwayPhase;
        public float SwaySpeed;
        public float Spin;
        public float Angle;
        public float Flip;
    }

    protected override void OnEnable()
    {
        if (_state.Length != _pieces.Count)
            _state = new Piece[_pieces.Count];
        var size = Area;
        var random = RandomSource.Shared;
        for (var i = 0; i < _state.Length; i++)
        {
            // The first fall starts above the screen, spread out so the strips arrive one after another.
            _state[i] = NewPiece(random, size, random.Range(0.55f, 1.6f) * size.Y);
        }
        Place();
    }

    protected override void Update()
    {
        if (_state.Length == 0)
            return;
        var dt = World.Time.DeltaTime;
        var size = Area;
        var random = RandomSource.Shared;
        for (var i = 0; i < _state.Length; i++)
        {
            ref var p = ref _state[i];
            p.Y -= p.Speed * dt;
            p.SwayPhase += p.SwaySpeed * dt;
            p.Angle += p.Spin * dt;
            p.Flip += p.SwaySpeed * 1.7f * dt;
            if (p.Y < -size.Y / 2f - 60f)
                p = NewPiece(random, size, size.Y / 2f + 60f);
        }
        Place();
    }

    private Vector2 Area => Transform is RectTransform rect ? rect.Rect.Size : new Vector2(1080, 1920);

    private Piece NewPiece(RandomSource random, Vector2 size, float y) => new()
    {
        X = random.Range(-size.X / 2f, size.X / 2f),
        Y = y,
        Speed = _fallSpeed * random.Range(0.6f, 1.25f),
        SwayPhase = random.Range(0f, MathF.Tau),
        SwaySpeed = random.Range(1.5f, 3.5f),
        Spin = random.Range(-240f, 240f),
        Angle = random.Range(0f, 360f),
        Flip = random.Range(0f, MathF.Tau),
    };

    private void Place()
    {
        for (var i = 0; i < _state.Length && i < _pieces.Count; i++)
        {
            var rect = _pieces[i];
            if (rect.GameObject.IsDestroyed)
                continue;
            ref var p = ref _state[i];
            rect.AnchoredPosition = new Vector2(p.X + MathF.Sin(p.SwayPhase) * 40f, p.Y);
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle * MathF.PI / 180f);
            // Turning over in the air: the strip narrows and widens.
            rect.LocalScale = new Vector3(0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Flip)), 1f, 1f);
        }
    }
}
