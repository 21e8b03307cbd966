/*
 * Checks how rigid bodies turn forces, explosions, gravity and spin into velocity and motion. Body
 * creates a body with known mass and no angular drag; a test then applies forces, which wait until
 * Simulate or the host's Step advances the world, and compares velocities with values worked out
 * by hand. Bodies in one test do not push each other, since they are given no colliders.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Step = 0.02f;

    private readonly HeadlessHost _host = Stage.NewHost();

    /// <summary>
    /// With force 30, mass 0.3 and a step of 0.02, the near body at distance 1 of 6 gets 30 * 5/6 /
    /// 0.3 * 0.02 = 1.67, and the middle one at distance 3 gets 1. The last, at distance 8, is out
    /// of reach.
    /// </summary>
    [Fact]
    public void An_explosion_pushes_bodies_away_from_its_centre_weaker_with_distance_and_not_beyond_its_radius()
    {
        var centre = new Vector3(1, 2, 3);
        var near = Body(centre + new Vector3(1, 0, 0));
        var mid = Body(centre + Vector3.Normalize(new Vector3(0, -1, 1)) * 3);
        var outside = Body(centre + new Vector3(0, 0, -8));
        foreach (var body in new[] { near, mid, outside })
            body.AddExplosionForce(30f, centre, 6f);

        _host.World.Physics.Simulate(Step);

        // Force mode: dv = F (1 − d/r) / m · dt.
        Stage.AssertClose(new Vector3(30f * (5f / 6f) / 0.3f * Step, 0, 0), near.Velocity);
        Stage.AssertClose(Vector3.Normalize(new Vector3(0, -1, 1)) * (30f * 0.5f / 0.3f * Step), mid.Velocity);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(near.Position.X > centre.X + 1, "the push moved the body in the same step");
    }

    /// <summary>
    /// Radius 0 means no fall-off, so a body 100 away gets the full 6. The upwards modifier lowers
    /// the centre by 1 for the direction only, giving (1, 1, 0), while the fall-off keeps the true
    /// distance: 6 * (1 - 1/6) = 5. A body on the centre has no direction away from it and is
    /// pushed straight up.
    /// </summary>
    [Fact]
    public void Explosion_edge_cases_radius_zero_upwards_modifier_and_a_body_on_the_centre()
    {
        var far = Body(new Vector3(100, 0, 0));
        far.AddExplosionForce(6f, Vector3.Zero, 0f, mode: ForceMode.VelocityChange);
        var lifted = Body(new Vector3(1, 0, 0));
        lifted.AddExplosionForce(6f, Vector3.Zero, 6f, upwardsModifier: 1f, mode: ForceMode.VelocityChange);
        var onCentre = Body(Vector3.Zero);
        onCentre.AddExplosionForce(6f, Vector3.Zero, 6f, mode: ForceMode.VelocityChange);

        _host.World.Physics.Simulate(Step);

        Stage.AssertClose(new Vector3(6, 0, 0), far.Velocity);
        Stage.AssertClose(Vector3.Normalize(new Vector3(1, 1, 0)) * 5f, lifted.Velocity);
        Stage.AssertClose(new Vector3(0, 6, 0), onCentre.Velocity);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass of 2, Force and Acceleration are multiplied by the
    /// step: 0.1, 0.2, 5 and 10 in table order.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * Step / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * Step)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_as_their_units_say(ForceMode mode, float expected)
    {
        var body = Body(Vector3.Zero, mass: 2f);
        body.AddForce(new Vector3(10, 0, 0), mode);
        _host.World.Physics.Simulate(Step);
        Assert.Equal(expected, body.Velocity.X, 5);

        // Forces are spent by the step they act in.
        _host.World.Physics.Simulate(Step);
        Assert.Equal(expected, body.Velocity.X, 5);
    }

    [Fact]
    public void Gravity_pulls_spin_turns_within_its_limit_and_a_kinematic_body_stays_put()
    {
        var falling = Body(Vector3.Zero, gravity: true);
        // Faster than the limit, so the final spin must equal MaxAngularVelocity. That only works
        // because Body sets the angular drag to zero.
        falling.AngularVelocity = -Vector3.UnitX * 19f;
        var still = Body(Vector3.Zero, gravity: true);
        still.IsKinematic = true;
        still.AddForce(Vector3.One, ForceMode.VelocityChange);

        // Fifty steps of 0.02 make one second, so the speed reaches 9.81.
        for (var i = 0; i < 50; i++)
            _host.World.Physics.Simulate(Step);

        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // Updating velocity before position gives -5.00 here; the other order would give -4.81 and
        // fall outside the range.
        Assert.InRange(falling.Position.Y, -5.1f, -4.9f);
        Assert.Equal(falling.MaxAngularVelocity, falling.AngularVelocity.Length(), 3);
        Assert.NotEqual(Quaternion.Identity, falling.Transform.Rotation);
        // The kinematic body has gravity switched on and a pending push, and must ignore both.
        Assert.Equal(Vector3.Zero, still.Position);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
    }

    [Fact]
    public void The_world_steps_bodies_at_the_fixed_rate_and_forgets_removed_ones()
    {
        var body = Body(Vector3.Zero, gravity: true);
        _host.Step(); // 0.1 s: five fixed steps of 0.02
        Assert.Equal(-9.81f * 0.1f, body.Velocity.Y, 3);

        body.GameObject.SetActive(false);
        // Deactivating takes the body out of the world at once, before another step runs.
        Assert.Equal(0, _host.World.Physics.BodyCount);
        _host.Step();
        // The unchanged velocity shows that the second frame no longer pulled on the body.
        Assert.Equal(-9.81f * 0.1f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// Gravity is off unless asked for, so that velocities come from the applied forces alone.
    /// </summary>
    private static Rigidbody Body(Vector3 position, float mass = 0.3f, bool gravity = false)
    {
        var go = new GameObject("body");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.AngularDrag = 0;
        return body;
    }
}
