/*
 * Checks the ring templates and the rings cloned from them, from registration to what appears on
 * screen. Template tests need only a bare host and RingTemplates.Register, while tests of
 * placement, effects, ice and numbers lay out stacks on a LookStage and step it before reading
 * results. Stacks are indexed from the bottom, so RingsOn(0)[0] is the lowest ring of finger 0.
 * The static ShowNumbers flag is the one setting changed here that outlives a test's stage.
 */
using System.Numerics;
using Game.Content;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

using Ring = global::Game.Ring.Ring;

public class RingTemplateTests
{
    [Fact]
    public void Every_level_has_one_template_with_the_parts_a_ring_reads()
    {
        var host = new HeadlessHost();
        RingTemplates.Register(host.World);

        var templates = host.World.Resources.LoadAll<Ring>(RingManager.RingTemplatesPath);

        // Sorting makes the load order irrelevant, while a missing or repeated level still breaks
        // the match with 0 to 11.
        Assert.Equal(Enumerable.Range(0, 12), templates.Select(t => t.RingLevel).Order());
        foreach (var ring in templates)
        {
            Assert.Equal(0.25f, ring.RingWidth);
            // Loading by path must give the same object as LoadAll, not a second copy.
            Assert.Same(ring, host.World.Resources.Load<Ring>($"Rings/RingPrefabs/{ring.RingLevel}"));
            // The ring takes the first renderer among its children as its own: it must be the model's.
            var found = ring.GameObject.GetComponentInChildren<Renderer>(includeInactive: true);
            Assert.NotNull(ring.ringModel);
            Assert.Same(ring.ringModel!.GameObject.GetComponent<MeshRenderer>(), found);
            // If another renderer, such as an ice piece, came first among the children, the ring
            // would take that one's material as its default.
            Assert.Same(ring.defaultMat, found!.SharedMaterial);
            Assert.NotNull(ring.selectedMat);
            Assert.NotSame(ring.defaultMat, ring.selectedMat);
            Assert.NotNull(ring.confettiFX);
            Assert.NotNull(ring.iceFX);
            Assert.NotNull(ring.trailFX);
            Assert.NotEmpty(ring.mergeFX);
            Assert.All(ring.mergeFX, Assert.NotNull);
            var ice = ring.IceCellsParent!;
            // Ice is hidden on the template, so a plain ring shows none until a layout asks for
            // it.
            Assert.False(ice.GameObject.ActiveSelf);
            Assert.True(ice.ChildCount >= 3);
            for (var i = 0; i < ice.ChildCount; i++)
                Assert.NotNull(ice.GetChild(i).GameObject.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void Registering_again_keeps_the_templates_and_the_shared_ring_mesh()
    {
        var host = new HeadlessHost();
        var first = RingTemplates.Register(host.World);
        var second = RingTemplates.Register(host.World);

        Assert.Equal(first, second);
        var meshes = first.Select(t => t.ringModel!.GameObject.GetComponent<MeshFilter>()!.Mesh).Distinct().ToList();
        // All levels share one mesh and differ by material, so editing that mesh changes every
        // ring.
        Assert.Single(meshes);
        // A closed grid of 12 by 32 segments repeats its first row and column at the seams, hence
        // 13 * 33 = 429 vertices.
        Assert.True(meshes[0]!.VertexCount <= 13 * 33, "a ring is at most 12 x 32 segments");
    }

    [Fact]
    public void Each_level_wears_its_palette_colour_and_a_lifted_ring_glows_in_it()
    {
        var host = new HeadlessHost();
        var templates = RingTemplates.Register(host.World);

        foreach (var ring in templates)
        {
            Assert.Equal(RingPalette.Of(ring.RingLevel), ring.defaultMat!.Color);
            var glow = ring.selectedMat!.GetColor(Shader.EmissionColorId);
            // Both parts are needed: the emission must carry enough alpha and also be lighter than
            // the ring's resting colour.
            Assert.True(glow.A > 0.3f && Luminance(glow) > Luminance(ring.defaultMat.Color), $"level {ring.RingLevel} does not glow");
            Assert.True(Luminance(ring.selectedMat.Color) >= Luminance(ring.defaultMat.Color), $"level {ring.RingLevel}");
        }
    }

    [Fact]
    public void Placed_rings_sit_around_their_finger_one_thickness_apart()
    {
        var stage = new LookStage();
        stage.Layout("0 1 2 3 4 5");
        stage.Host.StepSeconds(0.3);
        var finger = stage.Fingers[0].Transform;

        var rings = stage.RingsOn(0);
        Assert.Equal(6, rings.Length);
        for (var k = 0; k < rings.Length; k++)
        {
            var model = rings[k].ringModel!;
            // Slots are spaced in the finger's own space, so ring 5 sits 1.25 up the finger
            // however the finger is turned.
            var expected = finger.TransformPoint(new Vector3(0f, 0.25f * k, 0f));
            Assert.True(Vector3.Distance(expected, model.Position) < 1e-3f, $"ring {k} is off its slot");
            // The torus' axis runs along the finger, and its thickness along that axis is one ring width.
            var axis = model.TransformDirection(Vector3.UnitY);
            // For unit vectors, 0.999 allows a tilt of about 2.6 degrees. An upside-down ring
            // would give -1 and fail.
            Assert.True(Vector3.Dot(axis, finger.Up) > 0.999f, $"ring {k} is tilted");
            // Mesh bounds are in model space, so Y is the thickness whatever the finger's angle.
            var size = model.GameObject.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size;
            Assert.Equal(0.25f, size.Y, 3);
        }
        Assert.True(RingTemplates.InnerRadius > HandLayout.FingerBaseRadius + 0.02f, "the hole fits the finger");
    }

    [Fact]
    public void Placing_rings_plays_no_effect()
    {
        var stage = new LookStage();
        stage.Layout("0 1", "*2 3");
        stage.Host.StepSeconds(0.5);

        foreach (var ring in stage.RingsOn(0).Concat(stage.RingsOn(1)))
        {
            // Inactive children are included, so an effect waiting on a hidden object is checked
            // too.
            foreach (var fx in ring.GameObject.GetComponentsInChildren<ParticleSystem>(true))
                Assert.True(!fx.IsPlaying && fx.ParticleCount == 0, $"{fx.Name} of ring {ring.RingLevel} runs on its own");
        }
    }

    /// <summary>
    /// Each name picks a case in the switch below. "flight" has no case of its own and falls to the
    /// default, as would any new or misspelt name.
    /// </summary>
    public static TheoryData<string> Moments => new() { "merge", "win", "ice", "flight" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_effect_shows_particles_at_its_moment(string moment)
    {
        var stage = new LookStage();
        stage.Layout("*0 1");
        // The plain level 1 ring lies on top of the iced level 0 ring, so one layout serves all
        // four moments.
        var ring = stage.RingsOn(0)[1];
        var iced = stage.RingsOn(0)[0];

        ParticleSystem[] effects;
        switch (moment)
        {
            case "merge":
                ring.Merge();
                effects = ring.mergeFX.ToArray();
                break;
            case "win":
                ring.Finish();
                effects = [ring.confettiFX!];
                break;
            case "ice":
                iced.BrokeIce();
                effects = [iced.iceFX!];
                break;
            default:
                ring.trailFX!.Play();
                effects = [ring.trailFX];
                // The trail is played while the ring is moved by hand, with a step after each move
                // so that the effect sees motion. Ten moves add up to (1.0, 0.5, 0).
                for (var i = 0; i < 10; i++)
                {
                    ring.Transform.Position += new Vector3(0.1f, 0.05f, 0f);
                    stage.Host.Step();
                }
                break;
        }
        stage.Host.Step(8);

        // Particles are summed over the effect and its children, because a parent system may show
        // nothing itself while its children do.
        foreach (var fx in effects)
            Assert.True(fx.GameObject.GetComponentsInChildren<ParticleSystem>(true).Sum(p => p.ParticleCount) > 0, $"{fx.Name} shows nothing");
        if (moment == "win")
        {
            // Confetti comes in several colour pairs, one burst each.
            var bursts = ring.confettiFX!.GameObject.GetComponentsInChildren<ParticleSystem>(true);
            Assert.True(bursts.Count >= 3 && bursts.All(b => b.ParticleCount > 0));
        }
    }

    [Fact]
    public void Breaking_the_ice_throws_its_pieces_off_then_hides_them()
    {
        var stage = new LookStage();
        stage.Layout("*3");
        var ring = stage.RingsOn(0)[0];
        var ice = ring.IceCellsParent!;
        Assert.True(ice.GameObject.ActiveInHierarchy);
        var centre = ring.Transform.Position;
        // ToArray measures the distances now. Left lazy, the query would run after the break and
        // compare the pieces with themselves.
        var rest = Enumerable.Range(0, ice.ChildCount).Select(i => Vector3.Distance(ice.GetChild(i).Position, centre)).ToArray();

        ring.BrokeIce();
        stage.Host.StepSeconds(0.3);

        for (var i = 0; i < ice.ChildCount; i++)
        {
            var piece = ice.GetChild(i);
            Assert.NotNull(piece.GameObject.GetComponent<Rigidbody>());
            // Each piece is held to its own starting distance: one resting 0.4 from the centre
            // must be beyond 0.55 after 0.3 seconds.
            Assert.True(Vector3.Distance(piece.Position, centre) > rest[i] + 0.15f, $"piece {i} did not fly off");
        }
        // By now 1.3 seconds have passed since the break, and every piece must have been switched
        // off.
        stage.Host.StepSeconds(1.0);
        for (var i = 0; i < ice.ChildCount; i++)
            Assert.False(ice.GetChild(i).GameObject.ActiveSelf, $"piece {i} is still drawn");
        // Once broken, the ring counts as an ordinary one.
        Assert.Equal(RingSpeciality.none, ring.RingSpeciality);
    }

    [Fact]
    public void Ring_numbers_count_from_one_follow_the_setting_and_sit_towards_the_camera_in_front_of_any_ice()
    {
        var stage = new LookStage();
        stage.Layout("*0 9", "", "11");
        // The order is level 0 (iced), 9, then 11, and the checks below rely on these positions.
        var rings = stage.RingsOn(0).Concat(stage.RingsOn(2)).ToArray();
        Assert.All(rings, r => Assert.False(RingLabel(r).Renderer.Enabled));

        try
        {
            RingTemplates.ShowNumbers = true;
            // The labels follow the flag during a step, so it must run before anything is read.
            stage.Host.Step();
            var camera = stage.Camera.Transform;
            foreach (var ring in rings)
            {
                var (renderer, label) = RingLabel(ring);
                Assert.True(renderer.Enabled);
                var centre = ring.Transform.Position;
                Assert.True(Vector3.Distance(label.Position, camera.Position) < Vector3.Distance(centre, camera.Position) - 0.4f,
                    $"the number of ring {ring.RingLevel} is not in front of it");
                // A quaternion and its negative describe the same rotation, so a dot product near
                // either 1 or -1 means the label is aligned with the camera.
                Assert.True(Quaternion.Dot(label.Rotation, camera.Rotation) is > 0.999f or < -0.999f, "the number does not face the camera");
            }
            // Two digits make a wider label than one.
            Assert.True(LabelWidth(rings[1]) > LabelWidth(rings[0]) * 1.5f);
            // The mesh name carries the shown number, which is the level plus one: levels 0, 9 and
            // 11 read 1, 10 and 12.
            Assert.Equal(["Number 1", "Number 10", "Number 12"], rings.Select(LabelNumber));
            // The iced ring's number is nearer the eye than every piece of its ice, so the shell never veils it.
            var iced = rings[0];
            // Distances run to each piece's position, not its surface, which is why a margin of
            // 0.1 is asked for below.
            var nearestIce = Enumerable.Range(0, iced.IceCellsParent!.ChildCount)
                .Min(i => Vector3.Distance(iced.IceCellsParent.GetChild(i).Position, camera.Position));
            Assert.True(Vector3.Distance(RingLabel(iced).Transform.Position, camera.Position) < nearestIce - 0.1f);

            RingTemplates.ShowNumbers = false;
            stage.Host.Step();
            Assert.All(rings, r => Assert.False(RingLabel(r).Renderer.Enabled));
        }
        finally
        {
            // The flag is static, so a failed assert must not leave numbers switched on for other
            // tests.
            RingTemplates.ShowNumbers = false;
        }
    }

    [Fact]
    public void Every_number_mesh_faces_the_front()
    {
        for (var n = 0; n <= 11; n++)
        {
            var mesh = NumberMesh.Build(n, 0.2f, Color.White, Color.Black);
            mesh.Validate();
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // Triangles holds three indices per triangle, so this asks for at least 8 triangles.
            Assert.True(t.Length >= 3 * 8, $"number {n} has no strokes");
            for (var i = 0; i < t.Length; i += 3)
            {
                // The cross product of two edges shows the winding: (0,0), (1,0), (0,1) gives +1
                // in Z and faces the front. Swapping two corners gives -1. A zero-area triangle
                // gives 0 and is accepted.
                var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(normal.Z >= 0f, $"a triangle of number {n} faces away and would be culled");
            }
            Assert.InRange(mesh.Bounds.Size.Y, 0.15f, 0.3f);
        }
    }

    /// <summary>
    /// Finds the label even while it is inactive, and returns its renderer with the transform that
    /// places it. A ring without a label fails here with a null reference.
    /// </summary>
    private static (Renderer Renderer, Transform Transform) RingLabel(Ring ring)
    {
        var label = ring.GameObject.GetComponentInChildren<RingNumberLabel>(includeInactive: true)!;
        return (label.LabelRenderer!, label.Transform);
    }

    private static string LabelNumber(Ring ring) => RingLabel(ring).Transform.GameObject.GetComponent<MeshFilter>()!.Mesh!.Name;

    /// <summary>
    /// Width comes from the mesh bounds, before any transform scale, so it compares the digits
    /// themselves and not how near they are to the camera.
    /// </summary>
    private static float LabelWidth(Ring ring) =>
        RingLabel(ring).Transform.GameObject.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.X;

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// Rec. 709 weights, which sum to 1: pure green gives 0.7152 and pure blue only 0.0722. Alpha
    /// is ignored, so the glow test checks it separately.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
