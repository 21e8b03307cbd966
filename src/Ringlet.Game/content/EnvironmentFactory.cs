using System.Numerics;
using Game.Level;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// The world around the hand: a sky dome with the gradient shader ("pole_color" overhead, "horizon_color" at eye
/// level), soft clouds sharing one material ("_BaseColor"), and the <see cref="EnvironmentController"/> with the
/// three skies; also the portrait camera that frames the hand and the sun that lights it.
/// </summary>
public static class EnvironmentFactory
{
    public const float SkyRadius = 150f;

    /// <summary>Where the camera looks: a little above the palm's top edge, so the flights fit above the fingers.</summary>
    public static readonly Vector3 CameraTarget = new(-0.3f, 0.45f, 0f);

    public static readonly Vector3 CameraPosition = new(-0.3f, 0.85f, 12.4f);
    public const float CameraFieldOfView = 42f;

    /// <summary>Half the width the camera always keeps in view at the hand's depth (hand, thumb and rings with a margin).</summary>
    public const float FramedHalfWidth = 2.95f;

    /// <summary>The three skies: fresh blue, sunset pink and peach, warm desert amber.</summary>
    public static List<EnvironmentData> CreateEnvironments() =>
    [
        new()
        {
            EnvironmentType = EnvironmentType.ClearSky,
            PoleColor = Color.FromHex("#3D8FEA"),
            HorizonColor = Color.FromHex("#D4F1FF"),
            CloudColor = Color.FromHex("#FFFFFF"),
        },
        new()
        {
            EnvironmentType = EnvironmentType.PinkSky,
            PoleColor = Color.FromHex("#E86FA8"),
            HorizonColor = Color.FromHex("#FFD6B0"),
            CloudColor = Color.FromHex("#FFE4EC"),
        },
        new()
        {
            EnvironmentType = EnvironmentType.BrownSky,
            PoleColor = Color.FromHex("#C26A2E"),
            HorizonColor = Color.FromHex("#FBDDA4"),
            CloudColor = Color.FromHex("#FFF0D8"),
        },
    ];

    /// <summary>The sky dome, the clouds and the controller that blends them, showing the first sky.</summary>
    public static EnvironmentController Build(Transform? parent = null)
    {
        var root = new GameObject("Environment", parent);
        var controller = root.AddComponent<EnvironmentController>();
        controller.EnvironmentDatas = CreateEnvironments();
        var first = controller.EnvironmentDatas[0];

        var sky = new GameObject("SkyDome", root.Transform);
        sky.AddComponent<MeshFilter>().Mesh = MeshFactory.SkyDome(SkyRadius, segments: 16, rings: 8);
        var skyMaterial = new Material(Shader.SkyGradient, "Sky");
        skyMaterial.SetColor(EnvironmentController.PoleColor, first.PoleColor);
        skyMaterial.SetColor(EnvironmentController.HorizonColor, first.HorizonColor);
        var skyRenderer = sky.AddComponent<MeshRenderer>();
        skyRenderer.SharedMaterial = skyMaterial;
        controller.SkyDome = skyRenderer;

        var clouds = new GameObject("Clouds", root.Transform);
        controller.cloudsParent = clouds.Transform;
        var cloudMaterial = new Material(Shader.LitOpaque, "Cloud") { Color = first.CloudColor };
        cloudMaterial.SetFloat(Shader.SmoothnessId, 0f);
        cloudMaterial.SetFloat(Shader.RimStrengthId, 0.55f);
        var puffy = CloudMesh(s_puffy, "Cloud Puffy");
        var stretched = CloudMesh(s_long, "Cloud Long");
        foreach (var (position, scale, isLong) in s_cloudPlaces)
        {
            var cloud = new GameObject("Cloud", clouds.Transform);
            cloud.Transform.LocalPosition = position;
            cloud.Transform.LocalScale = scale;
            cloud.AddComponent<MeshFilter>().Mesh = FacingTheView(isLong ? stretched : puffy, cloud.Transform.LocalToWorldMatrix);
            cloud.AddComponent<MeshRenderer>().SharedMaterial = cloudMaterial;
        }
        return controller;
    }

    /// <summary>The main camera, tagged "MainCamera", framing the hand in a portrait window with room above and below for the UI.</summary>
    public static Camera BuildCamera(Transform? parent = null)
    {
        var go = new GameObject("Main Camera", parent) { Tag = Camera.MainCameraTag };
        go.Transform.SetLocalPositionAndRotation(CameraPosition, LookRotation(CameraTarget - CameraPosition));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = CreateEnvironments()[0].HorizonColor;
        var fit = go.AddComponent<PortraitCameraFit>();
        fit.BaseFieldOfView = CameraFieldOfView;
        fit.HalfWidth = FramedHalfWidth;
        fit.Distance = Vector3.Distance(CameraPosition, CameraTarget);
        return camera;
    }

    /// <summary>A warm sun from the upper left, in front of the hand, with a cool sky fill and a soft warm bounce from below.</summary>
    public static Light BuildLight(Transform? parent = null)
    {
        var go = new GameObject("Sun", parent);
        go.Transform.LocalRotation = LookRotation(new Vector3(0.45f, -0.72f, -0.55f));
        var light = go.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF0DC");
        light.Intensity = 0.78f;
        light.AmbientSkyColor = new Color(0.5f, 0.56f, 0.68f);
        light.AmbientGroundColor = new Color(0.4f, 0.34f, 0.34f);
        return light;
    }

    /// <summary>The rotation that turns local −Z (where cameras look and lights shine) towards <paramref name="direction"/>.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        Matrix4x4.Invert(Matrix4x4.CreateLookAt(Vector3.Zero, direction, Vector3.UnitY), out var toWorld);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(toWorld));
    }

    // Lumps (centre, radius) of the two cloud shapes, in a cloud 1 unit high.
    private static readonly (Vector3 Centre, float Radius)[] s_puffy =
    [
        (new(0f, 0.05f, 0f), 1f), (new(1.05f, -0.2f, 0.1f), 0.75f), (new(-1.05f, -0.25f, 0.05f), 0.7f),
        (new(0.45f, 0.5f, -0.1f), 0.72f), (new(-0.5f, 0.38f, 0.1f), 0.62f),
    ];

    private static readonly (Vector3 Centre, float Radius)[] s_long =
    [
        (new(0f, 0f, 0f), 0.75f), (new(1.1f, -0.1f, 0f), 0.62f), (new(-1.1f, -0.12f, 0f), 0.65f),
        (new(2.0f, -0.22f, 0f), 0.45f), (new(-2.0f, -0.24f, 0f), 0.45f), (new(0.4f, 0.35f, 0f), 0.55f),
    ];

    // Far behind the hand: a few at the top of the picture, some peeking out beside and below the palm.
    private static readonly (Vector3 Position, Vector3 Scale, bool Long)[] s_cloudPlaces =
    [
        (new(-9f, 13f, -38f), new(2.6f, 2.2f, 2f), false),
        (new(8.5f, 17f, -45f), new(3f, 2.4f, 2f), true),
        (new(10.5f, 5.5f, -34f), new(2.2f, 1.8f, 2f), false),
        (new(-11f, 1.5f, -30f), new(2.4f, 1.6f, 2f), true),
        (new(2f, -5.5f, -28f), new(3.2f, 1.8f, 2f), true),
        (new(-3.5f, 22f, -52f), new(3.4f, 2.4f, 2f), true),
    ];

    /// <summary>
    /// Overlapping low spheres, their undersides pressed flat: a soft stylised cloud of a few hundred vertices.
    /// </summary>
    private static Mesh CloudMesh((Vector3 Centre, float Radius)[] lumps, string name)
    {
        const float floor = -0.38f;
        var builder = new MeshBuilder();
        var ball = MeshFactory.Sphere(1f, segments: 10, rings: 6);
        foreach (var (centre, radius) in lumps)
            builder.Append(ball, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(centre), Color.White);
        var mesh = WithoutBuriedTriangles(builder.Build(name), lumps);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (v.Y >= floor)
                continue;
            vertices[i] = v with { Y = floor + (v.Y - floor) * 0.25f };
            normals[i] = Vector3.Normalize(normals[i] with { Y = normals[i].Y * 2.5f });
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        return mesh;
    }

    // Where the camera may be, around its place: the clouds stay put, so the faces they turn away from all of it can go.
    private static readonly Vector3 s_viewRegionHalfSize = new(4f, 4f, 8f);

    /// <summary>
    /// A copy of a placed cloud without the faces turned away from every point the camera may see it from: they are
    /// never drawn, but a software renderer shades and sets up each one before culling it, nearly the cost of a drawn one.
    /// </summary>
    private static Mesh FacingTheView(Mesh mesh, Matrix4x4 localToWorld)
    {
        Matrix4x4.Invert(localToWorld, out var worldToLocal);
        var corners = new Vector3[8];
        for (var i = 0; i < corners.Length; i++)
        {
            var side = new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
            corners[i] = Vector3.Transform(CameraPosition + side * s_viewRegionHalfSize, worldToLocal);
        }

        // Counter-clockwise triangles face where the cross product points.
        var kept = TrianglesWhere(mesh, (a, b, c) =>
        {
            var normal = Vector3.Cross(b - a, c - a);
            return corners.Any(corner => Vector3.Dot(normal, corner - a) > 0f);
        });
        return new Mesh(mesh.Name) { Vertices = mesh.Vertices, Normals = mesh.Normals, Triangles = kept };
    }

    /// <summary>
    /// Drops the triangles that lie wholly inside another lump: nobody ever sees them, and on a software renderer every
    /// triangle costs whatever its size. The margin allows for the lumps' faceted surfaces lying inside their spheres.
    /// </summary>
    private static Mesh WithoutBuriedTriangles(Mesh mesh, (Vector3 Centre, float Radius)[] lumps)
    {
        const float facetMargin = 0.9f;
        mesh.Triangles = TrianglesWhere(mesh, (a, b, c) => !lumps.Any(lump =>
        {
            var limit = lump.Radius * lump.Radius * facetMargin * facetMargin;
            return Vector3.DistanceSquared(a, lump.Centre) < limit && Vector3.DistanceSquared(b, lump.Centre) < limit
                   && Vector3.DistanceSquared(c, lump.Centre) < limit;
        }));
        return mesh;
    }

    /// <summary>The mesh's triangle list without the triangles whose corners fail <paramref name="keep"/>.</summary>
    private static int[] TrianglesWhere(Mesh mesh, Func<Vector3, Vector3, Vector3, bool> keep)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var kept = new List<int>(triangles.Length);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (!keep(vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]))
                continue;
            kept.Add(triangles[t]);
            kept.Add(triangles[t + 1]);
            kept.Add(triangles[t + 2]);
        }
        return kept.ToArray();
    }
}
