using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// The particle effects a ring carries. Each is placed at the ring's centre; a ring's local +Z runs up its
/// finger, so cones fire up the finger and circles spread in the ring's plane. None plays by itself: the ring
/// and its finger start and stop them (together with their child effects).
/// </summary>
internal static class RingEffects
{
    private static readonly (Color A, Color B)[] s_confettiColours =
    [
        (Color.FromHex("#FF4D6D"), Color.FromHex("#FFC93C")),
        (Color.FromHex("#3DDC97"), Color.FromHex("#3AB8FF")),
        (Color.FromHex("#8F5CFF"), Color.FromHex("#FF7AD9")),
    ];

    /// <summary>Colourful squares that burst up and flutter down; two child bursts add the other colour pairs.</summary>
    public static ParticleSystem Confetti(Transform parent)
    {
        var root = ConfettiBurst(new GameObject("ConfettiFX", parent), s_confettiColours[0], 0f);
        for (var i = 1; i < s_confettiColours.Length; i++)
            ConfettiBurst(new GameObject($"Confetti {i}", root.Transform), s_confettiColours[i], 0.04f * i);
        return root;
    }

    private static ParticleSystem ConfettiBurst(GameObject go, (Color A, Color B) colours, float delay)
    {
        var ps = OneShot(go, 0.3f);
        ps.Main.StartDelay = delay;
        ps.Main.StartLifetime = new FloatRange(1.1f, 1.7f);
        ps.Main.StartSpeed = new FloatRange(3.2f, 5.4f);
        ps.Main.StartSize = new FloatRange(0.08f, 0.14f);
        ps.Main.StartColor = new ColorRange(colours.A, colours.B);
        ps.Main.StartRotation = new FloatRange(0f, 360f);
        ps.Main.RotationSpeed = new FloatRange(-600f, 600f);
        ps.Main.GravityModifier = 0.55f;
        ps.Emission.Bursts = [new ParticleBurst(0f, 9, 13)];
        ps.Shape.ShapeType = ParticleShapeType.Cone;
        ps.Shape.Angle = 38f;
        ps.Shape.Radius = 0.3f;
        ps.RenderShape = ParticleRenderShape.Square;
        FadeOut(ps, hold: 0.6f);
        return ps;
    }

    /// <summary>Pale shards and a puff of frost when the ice breaks.</summary>
    public static ParticleSystem Ice(Transform parent)
    {
        var shards = OneShot(new GameObject("IceFX", parent), 0.2f);
        shards.Main.StartLifetime = new FloatRange(0.4f, 0.8f);
        shards.Main.StartSpeed = new FloatRange(1.6f, 3.4f);
        shards.Main.StartSize = new FloatRange(0.05f, 0.12f);
        shards.Main.StartColor = new ColorRange(Color.White, Color.FromHex("#A9E4FF"));
        shards.Main.StartRotation = new FloatRange(0f, 360f);
        shards.Main.RotationSpeed = new FloatRange(-720f, 720f);
        shards.Main.GravityModifier = 0.8f;
        shards.Emission.Bursts = [new ParticleBurst(0f, 14, 18)];
        shards.Shape.ShapeType = ParticleShapeType.Sphere;
        shards.Shape.Radius = 0.38f;
        shards.Shape.RadiusThickness = 0.3f;
        shards.RenderShape = ParticleRenderShape.Square;
        FadeOut(shards, hold: 0.5f);

        var frost = OneShot(new GameObject("Frost", shards.Transform), 0.2f);
        frost.Main.StartLifetime = new FloatRange(0.45f, 0.6f);
        frost.Main.StartSpeed = new FloatRange(0.3f, 0.9f);
        frost.Main.StartSize = new FloatRange(0.3f, 0.5f);
        frost.Main.StartColor = new ColorRange(Color.White.WithAlpha(0.7f), Color.FromHex("#D6F3FF").WithAlpha(0.5f));
        frost.Emission.Bursts = [new ParticleBurst(0f, 8)];
        frost.Shape.ShapeType = ParticleShapeType.Circle;
        frost.Shape.Radius = 0.36f;
        frost.Shape.RadiusThickness = 0f;
        frost.SizeOverLifetime.Enabled = true;
        frost.SizeOverLifetime.Start = 0.6f;
        frost.SizeOverLifetime.End = 1.3f;
        FadeOut(frost);
        return shards;
    }

    /// <summary>A soft glow left behind a flying ring, in its colour; runs until stopped.</summary>
    public static ParticleSystem Trail(Transform parent, Color ring)
    {
        var ps = new GameObject("TrailFX", parent).AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Looping = true;
        ps.Main.Duration = 1f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.StartLifetime = 0.32f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = new FloatRange(0.42f, 0.5f);
        ps.Main.StartColor = RingPalette.Lighten(ring, 0.35f).WithAlpha(0.7f);
        ps.Main.MaxParticles = 64;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.RateOverDistance = 18f;
        ps.Shape.Enabled = false;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 1f;
        ps.SizeOverLifetime.End = 0.15f;
        FadeOut(ps);
        return ps;
    }

    /// <summary>A bright burst in the ring's colour from its surface, with a flash at its centre.</summary>
    public static ParticleSystem MergeBurst(Transform parent, Color ring)
    {
        var burst = OneShot(new GameObject("MergeBurstFX", parent), 0.2f);
        burst.Main.StartLifetime = new FloatRange(0.28f, 0.45f);
        burst.Main.StartSpeed = new FloatRange(3f, 4.6f);
        burst.Main.StartSize = new FloatRange(0.2f, 0.32f);
        burst.Main.StartColor = new ColorRange(RingPalette.Lighten(ring, 0.1f), RingPalette.Lighten(ring, 0.55f));
        burst.Emission.Bursts = [new ParticleBurst(0f, 28)];
        // A sphere, not the ring's plane: the camera looks at rings nearly edge-on.
        burst.Shape.ShapeType = ParticleShapeType.Sphere;
        burst.Shape.Radius = 0.4f;
        burst.Shape.RadiusThickness = 0f;
        burst.SizeOverLifetime.Enabled = true;
        burst.SizeOverLifetime.Start = 1f;
        burst.SizeOverLifetime.End = 0.2f;
        FadeOut(burst, hold: 0.3f);

        var flash = OneShot(new GameObject("Flash", burst.Transform), 0.1f);
        flash.Main.StartLifetime = 0.22f;
        flash.Main.StartSpeed = 0f;
        flash.Main.StartSize = 2f;
        flash.Main.StartColor = RingPalette.Lighten(ring, 0.8f).WithAlpha(0.85f);
        flash.Emission.Bursts = [new ParticleBurst(0f, 1)];
        flash.Shape.Enabled = false;
        flash.SizeOverLifetime.Enabled = true;
        flash.SizeOverLifetime.Start = 0.45f;
        flash.SizeOverLifetime.End = 1.2f;
        FadeOut(flash);
        return burst;
    }

    /// <summary>White-gold sparkles that drift up from a new ring.</summary>
    public static ParticleSystem MergeSparkles(Transform parent)
    {
        var ps = OneShot(new GameObject("MergeSparklesFX", parent), 0.25f);
        ps.Main.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.Main.StartSpeed = new FloatRange(0.6f, 1.7f);
        ps.Main.StartSize = new FloatRange(0.1f, 0.17f);
        ps.Main.StartColor = new ColorRange(Color.White, Color.FromHex("#FFF1A8"));
        ps.Main.StartRotation = 45f;
        ps.Main.GravityModifier = -0.08f;
        ps.Emission.Bursts = [new ParticleBurst(0f, 10, 14)];
        ps.Shape.ShapeType = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.42f;
        ps.RenderShape = ParticleRenderShape.Square;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 1f;
        ps.SizeOverLifetime.End = 0.3f;
        FadeOut(ps);
        return ps;
    }

    private static ParticleSystem OneShot(GameObject go, float duration)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Looping = false;
        ps.Main.Duration = duration;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.MaxParticles = 48;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// Fades particles out over their lives; with <paramref name="hold"/> (a share of the life) they stay opaque
    /// that long first: the fade is linear, so it starts above full alpha, which drawing clamps.
    /// </summary>
    private static void FadeOut(ParticleSystem ps, float hold = 0f)
    {
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White.WithAlpha(1f / (1f - hold));
        ps.ColorOverLifetime.End = Color.White.WithAlpha(0f);
    }
}
