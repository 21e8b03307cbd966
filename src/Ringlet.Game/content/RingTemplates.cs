using System.Numerics;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

using Ring = Game.Ring.Ring;

/// <summary>
/// The ring templates, one per level from 0 to 11, registered under "Rings/RingPrefabs/&lt;level&gt;" where the
/// ring manager loads them. Every template shares one torus (a ring 0.25 thick along its finger, its hole wide
/// enough for a finger), has its own glossy colour and a glowing look (an emissive rim) for when it is lifted, an ice
/// shell of six pieces, its particle effects and a number label for the "show ring numbers" setting.
/// </summary>
public static class RingTemplates
{
    public const int LevelCount = 12;
    public const float RingWidth = 0.25f;
    public const float TubeRadius = RingWidth * 0.5f;

    /// <summary>The tube is a little wider across than along the finger: a chunkier ring at the same thickness.</summary>
    public const float TubeHalfWidth = 0.135f;
    public const float MajorRadius = 0.39f;
    public const float OuterRadius = MajorRadius + TubeHalfWidth;
    public const float InnerRadius = MajorRadius - TubeHalfWidth;
    public const int IcePieceCount = 6;

    private const float IceTubeRadius = TubeHalfWidth + 0.05f;
    private const float LabelHeight = 0.21f;

    /// <summary>How strongly a lifted ring's rim glows (the emission's strength).</summary>
    public const float LiftedGlow = 0.95f;

    /// <summary>
    /// Writes each ring's level number on its band (the "show ring numbers" setting, for players who cannot tell
    /// the colours apart). Rings already in play follow the change on their next frame. Kept per world, like the
    /// game's other process-wide switches.
    /// </summary>
    public static bool ShowNumbers
    {
        get => WorldSlots.Current.Get<Switches>().ShowNumbers;
        set => WorldSlots.Current.Get<Switches>().ShowNumbers = value;
    }

    /// <summary>The resource path of a level's template.</summary>
    public static string PathOf(int level) => $"{RingManager.RingTemplatesPath}/{level}";

    /// <summary>Builds and registers the templates once per world; later calls return the registered ones.</summary>
    public static IReadOnlyList<Ring> Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = new Ring[LevelCount];
        var complete = true;
        for (var level = 0; level < LevelCount; level++)
        {
            existing[level] = world.Resources.Load<Ring>(PathOf(level))!;
            complete &= existing[level] is not null;
        }
        if (complete)
            return existing;

        var shared = new SharedParts();
        var templates = new Ring[LevelCount];
        for (var level = 0; level < LevelCount; level++)
        {
            templates[level] = Build(world, level, shared);
            world.Resources.Register(PathOf(level), templates[level]);
        }
        return templates;
    }

    private static Ring Build(World world, int level, SharedParts shared)
    {
        var colour = RingPalette.Of(level);
        var root = world.CreateTemplate($"Ring {level}");
        var ring = root.AddComponent<Ring>();
        ring.RingLevel = level;
        ring.RingWidth = RingWidth;

        // The ring's own frame is turned -90 degrees about x on its finger, so its local +z runs up the finger;
        // the torus lies in its mesh's xz plane and is turned back to sit around the finger.
        var upright = MathUtil.FromEuler(90f, 0f, 0f);
        var model = new GameObject("Model", root.Transform);
        model.Transform.LocalRotation = upright;
        model.AddComponent<MeshFilter>().Mesh = shared.Torus;
        var defaultMaterial = Glossy($"Ring {level}", colour, smoothness: 0.82f, rim: 0.3f);
        model.AddComponent<MeshRenderer>().SharedMaterial = defaultMaterial;
        ring.ringModel = model.Transform;
        ring.defaultMat = defaultMaterial;
        // Lifted: the ring's own colour, a touch lighter, glowing at its rim so it cannot be missed.
        ring.selectedMat = Glossy($"Ring {level} Selected", RingPalette.Lighten(colour, 0.12f), smoothness: 0.92f, rim: 1.1f);
        ring.selectedMat.SetColor(Shader.EmissionColorId, RingPalette.Lighten(colour, 0.6f) with { A = LiftedGlow });

        var ice = new GameObject("Ice", root.Transform);
        ice.Transform.LocalRotation = upright;
        for (var i = 0; i < IcePieceCount; i++)
        {
            var angle = 360f * i / IcePieceCount;
            var (sin, cos) = MathF.SinCos(angle * MathUtil.Deg2Rad);
            var piece = new GameObject($"Ice {i}", ice.Transform);
            piece.Transform.SetLocalPositionAndRotation(new Vector3(MajorRadius * cos, 0f, -MajorRadius * sin),
                MathUtil.FromEuler(0f, angle, 0f));
            piece.AddComponent<MeshFilter>().Mesh = shared.IcePiece;
            piece.AddComponent<MeshRenderer>().SharedMaterial = shared.Ice;
            piece.AddComponent<IceShard>();
        }
        ice.SetActive(false);
        ring.IceCellsParent = ice.Transform;

        var label = new GameObject("Number", root.Transform);
        // Players count from one: the first level reads "1".
        label.AddComponent<MeshFilter>().Mesh = NumberMesh.Build(level + 1, LabelHeight, Color.White, RingPalette.Darken(colour, 0.55f));
        var labelRenderer = label.AddComponent<MeshRenderer>();
        labelRenderer.SharedMaterial = shared.Label;
        labelRenderer.Enabled = false;
        var follower = label.AddComponent<RingNumberLabel>();
        follower.Ring = root.Transform;
        follower.LabelRenderer = labelRenderer;
        // In front of the ice shell too, so an iced ring's number stays readable.
        follower.FrontDistance = MajorRadius + IceTubeRadius + 0.03f;

        ring.confettiFX = RingEffects.Confetti(root.Transform);
        ring.iceFX = RingEffects.Ice(root.Transform);
        ring.trailFX = RingEffects.Trail(root.Transform, colour);
        ring.mergeFX = [RingEffects.MergeBurst(root.Transform, colour), RingEffects.MergeSparkles(root.Transform)];
        return ring;
    }

    private static Material Glossy(string name, Color colour, float smoothness, float rim)
    {
        var material = new Material(Shader.LitOpaque, name) { Color = colour };
        material.SetFloat(Shader.SmoothnessId, smoothness);
        material.SetFloat(Shader.RimStrengthId, rim);
        return material;
    }

    /// <summary>
    /// One ice piece: a stretch of a slightly fatter torus around the ring, tapering shut at both ends, built
    /// around its own middle so an explosion pushes each piece outwards. Six flat facets round the tube look cut.
    /// </summary>
    internal static Mesh IcePieceMesh(float span)
    {
        const int along = 6;
        const int around = 6;
        var builder = new MeshBuilder();
        var middle = new Vector3(MajorRadius, 0f, 0f);

        Vector3 Centre(float phi) => new(MajorRadius * MathF.Cos(phi), 0f, -MajorRadius * MathF.Sin(phi));

        var start = builder.Add(Centre(-span * 0.5f) - middle, Vector3.UnitY);
        for (var i = 1; i < along; i++)
        {
            var t = (float)i / along;
            var phi = (t - 0.5f) * span;
            var radius = IceTubeRadius * MathF.Sqrt(MathF.Min(1f, 2.6f * MathF.Sin(MathF.PI * t)));
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            for (var j = 0; j < around; j++)
            {
                var (sinPsi, cosPsi) = MathF.SinCos(MathF.Tau * (j + 0.5f * (i % 2)) / around);
                var normal = new Vector3(cosPsi * cosPhi, sinPsi, -cosPsi * sinPhi);
                builder.Add(Centre(phi) + normal * radius - middle, normal);
            }
        }
        var end = builder.Add(Centre(span * 0.5f) - middle, Vector3.UnitY);

        int At(int row, int column) => 1 + (row - 1) * around + (column % around);
        for (var j = 0; j < around; j++)
        {
            Facing(builder, start, At(1, j + 1), At(1, j));
            Facing(builder, end, At(along - 1, j), At(along - 1, j + 1));
            for (var i = 1; i < along - 1; i++)
            {
                Facing(builder, At(i, j), At(i, j + 1), At(i + 1, j + 1));
                Facing(builder, At(i, j), At(i + 1, j + 1), At(i + 1, j));
            }
        }

        return Faceted(builder.Build("Ice Piece"));

        // Winds each triangle so it faces away from the tube's centre line.
        void Facing(MeshBuilder b, int x, int y, int z)
        {
            var p = b.Positions;
            var centroid = (p[x] + p[y] + p[z]) / 3f + middle;
            var phi = MathF.Atan2(-centroid.Z, centroid.X);
            var outward = centroid - Centre(phi);
            var face = Vector3.Cross(p[y] - p[x], p[z] - p[x]);
            if (Vector3.Dot(face, outward) >= 0)
                b.Triangle(x, y, z);
            else
                b.Triangle(x, z, y);
        }
    }

    /// <summary>The same surface with every triangle flat, so light catches it in facets like cut ice.</summary>
    private static Mesh Faceted(Mesh smooth)
    {
        var builder = new MeshBuilder();
        var vertices = smooth.Vertices;
        var triangles = smooth.Triangles;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var b = vertices[triangles[t + 1]];
            var c = vertices[triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f)
                continue;
            var normal = Vector3.Normalize(face);
            builder.Triangle(builder.Add(a, normal), builder.Add(b, normal), builder.Add(c, normal));
        }
        return builder.Build(smooth.Name);
    }

    /// <summary>The shared ring: a torus of 8 x 24 segments whose tube is widened across to <see cref="TubeHalfWidth"/>.</summary>
    internal static Mesh RingMesh()
    {
        var mesh = MeshFactory.Torus(MajorRadius, TubeRadius, tubeSegments: 8, radialSegments: 24);
        const float widen = TubeHalfWidth / TubeRadius;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var across = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            var outward = new Vector3(v.X, 0f, v.Z) / across;
            vertices[i] = outward * (MajorRadius + (across - MajorRadius) * widen) + new Vector3(0f, v.Y, 0f);
            var n = normals[i];
            var radial = Vector3.Dot(n, outward);
            normals[i] = Vector3.Normalize(outward * (radial / widen) + new Vector3(0f, n.Y, 0f));
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Name = "Ring";
        return mesh;
    }

    /// <summary>What every template of one world shares.</summary>
    private sealed class SharedParts
    {
        public readonly Mesh Torus = RingMesh();
        public readonly Mesh IcePiece = IcePieceMesh(MathF.Tau / IcePieceCount * 0.9f);
        public readonly Material Ice = IceMaterial();
        public readonly Material Label = new(Shader.Unlit, "Ring Number");

        private static Material IceMaterial()
        {
            var material = new Material(Shader.LitTransparent, "Ice") { Color = new Color(0.84f, 0.96f, 1f, 0.62f) };
            material.SetFloat(Shader.SmoothnessId, 0.95f);
            material.SetFloat(Shader.RimStrengthId, 1.2f);
            return material;
        }
    }

    private sealed class Switches
    {
        public bool ShowNumbers;
    }
}
