/*
 * Checks 3D raycasts against sphere, box and capsule colliders: where the surface is met, which
 * collider wins, and that a ray starting inside one passes out unnoticed. Make builds a collider
 * from a descriptive text and places it, always after the test has created its host, since the
 * object is given no world explicitly. Most rays look down -Z, so an expected distance is simply
 * the depth of the front surface below the origin.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray DownMinusZ = new(new Vector3(0, 0, 0), -Vector3.UnitZ);

    /// <summary>
    /// The scaled sphere stays a sphere with its radius times the largest scale, 0.5 * 3 = 1.5; at
    /// height 1.2 its surface is 0.9 in front of the centre, so the distance is 4.1. The capsule's
    /// end cap is centred at x = 4 / 2 - 0.5 = 1.5; a ray at 1.8 is 0.3 off, meets it 0.4 in front,
    /// and gets the normal (0.3, 0, 0.4) / 0.5. A default normal means that direction is not
    /// compared.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Cases => new()
    {
        // collider, ray origin (looking down -Z at an object at z = -5), expected distance (NaN: miss), expected normal
        { "sphere", Vector3.Zero, 4.5f, Vector3.UnitZ },
        { "sphere", new Vector3(0.6f, 0, 0), float.NaN, default },
        { "sphere scaled 1,3,1", new Vector3(0, 1.2f, 0), 5f - MathF.Sqrt(1.5f * 1.5f - 1.2f * 1.2f), default },
        { "box", new Vector3(0.4f, 0.4f, 0), 4.5f, Vector3.UnitZ },
        { "box", new Vector3(0.6f, 0, 0), float.NaN, default },
        { "box turned 45", Vector3.Zero, 5f - 0.5f * MathF.Sqrt(2), default },
        { "box scaled 4,1,2", new Vector3(1.9f, 0, 0), 4f, Vector3.UnitZ },
        { "capsule along x", new Vector3(1.4f, 0, 0), 4.5f, Vector3.UnitZ },
        { "capsule along x", new Vector3(1.8f, 0, 0), 5f - 0.4f, new Vector3(0.6f, 0, 0.8f) },
        { "capsule along x", new Vector3(2.1f, 0, 0), float.NaN, default },
        { "capsule along x", new Vector3(0, 0.6f, 0), float.NaN, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_hit_each_collider_kind_where_its_surface_is(string kind, Vector3 origin, float distance, Vector3 normal)
    {
        var host = Stage.NewHost();
        var collider = Make(kind, new Vector3(0, 0, -5));

        var hit = host.World.Physics.Raycast(new Ray(origin, -Vector3.UnitZ), out var info);
        // NaN marks an expected miss and equals nothing, itself included, so it must be tested
        // with IsNaN.
        if (float.IsNaN(distance))
        {
            Assert.False(hit, $"{kind} from {origin} should miss, hit at {info.Distance}");
            return;
        }

        Assert.True(hit, $"{kind} from {origin} should hit");
        Assert.Same(collider, info.Collider);
        Assert.Equal(distance, info.Distance, 3);
        Stage.AssertClose(origin - Vector3.UnitZ * distance, info.Point);
        if (normal != default)
            Stage.AssertClose(normal, info.Normal);
        // Checked for rows without an expected normal too, so scaled and turned colliders must
        // still return unit length.
        Assert.Equal(1f, info.Normal.Length(), 3);
    }

    /// <summary>
    /// The sphere's front is at 2.5 and the box's at 7.5. Each step takes one candidate away and
    /// leaves it away, so the order of the statements matters.
    /// </summary>
    [Fact]
    public void The_nearest_enabled_collider_within_reach_wins()
    {
        var host = Stage.NewHost();
        var physics = host.World.Physics;
        var near = Make("sphere", new Vector3(0, 0, -3));
        var far = Make("box", new Vector3(0, 0, -8));

        Assert.True(physics.Raycast(DownMinusZ, out var hit));
        Assert.Same(near, hit.Collider);

        // A reach of 2 ends before the sphere's front at 2.5.
        Assert.False(physics.Raycast(DownMinusZ, out _, maxDistance: 2f));
        near.Enabled = false;
        Assert.True(physics.Raycast(DownMinusZ, out hit));
        Assert.Same(far, hit.Collider);

        far.GameObject.Layer = 3;
        // The mask has all bits set but bit 3, so it leaves out just the layer the box was moved
        // to.
        Assert.False(physics.Raycast(DownMinusZ, out _, layerMask: ~(1 << 3)));
        far.GameObject.SetActive(false);
        Assert.False(physics.Raycast(DownMinusZ, out _));
    }

    /// <summary>
    /// Ray origin and collider centre coincide, so the far wall lies ahead of the ray and must not
    /// be reported either.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule along x")]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it(string kind)
    {
        var host = Stage.NewHost();
        Make(kind, Vector3.Zero);
        Assert.False(host.World.Physics.Raycast(DownMinusZ, out _));
    }

    /// <summary>
    /// Sizes not set here are the component defaults, on which the expected distances rely: radius
    /// 0.5 for the sphere and edge length 1 for the box.
    /// </summary>
    private static Collider Make(string kind, Vector3 position)
    {
        var go = new GameObject(kind);
        go.Transform.Position = position;
        switch (kind)
        {
            case "sphere":
                return go.AddComponent<SphereCollider>();
            case "sphere scaled 1,3,1":
                go.Transform.LocalScale = new Vector3(1, 3, 1);
                return go.AddComponent<SphereCollider>();
            case "box":
                return go.AddComponent<BoxCollider>();
            case "box turned 45":
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                return go.AddComponent<BoxCollider>();
            case "box scaled 4,1,2":
                go.Transform.LocalScale = new Vector3(4, 1, 2);
                return go.AddComponent<BoxCollider>();
            case "capsule along x":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Direction = CapsuleDirection.XAxis;
                // The height includes both round ends, so the capsule reaches 2 to either side and
                // a ray at x = 2.1 misses.
                capsule.Height = 4f;
                capsule.Radius = 0.5f;
                return capsule;
            default:
                // A mistyped kind in a table fails loudly instead of testing some other shape.
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
