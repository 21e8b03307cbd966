using System.Numerics;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// The hand as one mesh: a soft palm, a thumb, four fingers and the wrist. Fingers are tubes bent along their
/// length, so every pose is an honest bend of the rest shape; the blend shapes are the differences:
/// shape k (k = <see cref="FingerType"/> value) flexes the upper part of finger k, shapes 4 + k curl finger k
/// shut, shape 8 is the cheer (fingers spread, thumb up), and shapes 9 + 2k and 10 + 2k turn finger k sideways about
/// its base by <see cref="SwayDegrees"/> one way and the other (a finger shaking "no").
/// </summary>
internal static class HandMesh
{
    public const int CurlShapeOffset = 4;
    public const int CheerShape = 8;
    public const int SwayShapeOffset = 9;
    public const int ShapeCount = 17;

    /// <summary>How far a sway shape at full weight turns its finger; weights in between turn it in proportion.</summary>
    public const float SwayDegrees = 12f;

    private const int Around = 12;
    private const float RowStep = 0.16f;
    private const int CapRows = 3;

    /// <summary>Angle (degrees) the top of a finger bends forward at full flex.</summary>
    public const float FlexDegrees = 55f;

    private static readonly Color TipTint = new(1f, 0.86f, 0.84f);
    private static readonly Color PalmLow = new(0.93f, 0.86f, 0.85f);

    public static string FlexName(FingerType finger) => $"Flex {finger}";

    public static string CurlName(FingerType finger) => $"Curl {finger}";

    public const string CheerName = "Cheer";

    public static Mesh Build()
    {
        var builder = new MeshBuilder();
        AddPalm(builder);
        AddWrist(builder);

        var fingers = new Tube[HandLayout.Fingers.Length];
        for (var i = 0; i < fingers.Length; i++)
        {
            var layout = HandLayout.Fingers[i];
            fingers[i] = new Tube(layout.Base, layout.Rotation, HandLayout.FingerRoot, layout.Length, HandLayout.FingerBaseRadius,
                HandLayout.FingerTipRadius, rest: []);
            fingers[i].Add(builder);
        }

        var thumb = new Tube(HandLayout.ThumbBase, ThumbFrame(), -0.3f, HandLayout.ThumbLength, HandLayout.ThumbRadius,
            HandLayout.ThumbRadius * 0.88f, rest: [new Joint(0.55f, 24f, 0.5f)]);
        thumb.Add(builder);

        var mesh = builder.Build("Hand", withColors: true);
        var count = mesh.VertexCount;

        for (var i = 0; i < fingers.Length; i++)
        {
            var layout = HandLayout.Fingers[i];
            var flex = new[] { new Joint(layout.Length * 0.72f, FlexDegrees, layout.Length * 0.56f) };
            AddShape(mesh, FlexName(layout.Type), count, (fingers[i], flex, Matrix4x4.Identity));
        }
        for (var i = 0; i < fingers.Length; i++)
        {
            var layout = HandLayout.Fingers[i];
            AddShape(mesh, CurlName(layout.Type), count, (fingers[i], CurlJoints(layout.Length), Matrix4x4.Identity));
        }

        var cheer = new List<(Tube, Joint[], Matrix4x4)>();
        for (var i = 0; i < fingers.Length; i++)
        {
            var layout = HandLayout.Fingers[i];
            cheer.Add((fingers[i], [], SpreadMatrix(layout)));
        }
        var thumbUp = Matrix4x4.CreateTranslation(-HandLayout.ThumbBase) * Matrix4x4.CreateRotationZ(-28f * MathUtil.Deg2Rad) *
                      Matrix4x4.CreateTranslation(HandLayout.ThumbBase);
        cheer.Add((thumb, [new Joint(0.55f, -16f, 0.5f)], thumbUp));
        AddShape(mesh, CheerName, count, cheer.ToArray());

        for (var i = 0; i < fingers.Length; i++)
        {
            var layout = HandLayout.Fingers[i];
            AddShape(mesh, SwayName(layout.Type, +1), count, (fingers[i], [], TurnMatrix(layout, SwayDegrees)));
            AddShape(mesh, SwayName(layout.Type, -1), count, (fingers[i], [], TurnMatrix(layout, -SwayDegrees)));
        }
        return mesh;
    }

    public static string SwayName(FingerType finger, int direction) => $"Sway {finger} {(direction > 0 ? "+" : "-")}";

    /// <summary>The shape that turns <paramref name="finger"/> sideways, by +<see cref="SwayDegrees"/> or −.</summary>
    public static int SwayShape(FingerType finger, int direction) => SwayShapeOffset + 2 * (int)finger + (direction > 0 ? 0 : 1);

    /// <summary>The cheer's fan: finger k turns about its base in the palm's plane.</summary>
    public static Matrix4x4 SpreadMatrix(FingerPlacement layout) => TurnMatrix(layout, layout.SpreadDegrees);

    /// <summary>A finger turned about its base in the palm's plane.</summary>
    private static Matrix4x4 TurnMatrix(FingerPlacement layout, float degrees) =>
        Matrix4x4.CreateTranslation(-layout.Base) * Matrix4x4.CreateRotationZ(degrees * MathUtil.Deg2Rad) *
        Matrix4x4.CreateTranslation(layout.Base);

    /// <summary>A closed finger: knuckle, middle and end joints folded down over the palm.</summary>
    private static Joint[] CurlJoints(float length) =>
    [
        new(0.06f, 82f, 0.32f),
        new(length * 0.44f, 98f, 0.26f),
        new(length * 0.74f, 58f, 0.2f),
    ];

    private static Quaternion ThumbFrame()
    {
        var y = HandLayout.ThumbDirection;
        var hint = Vector3.Normalize(new Vector3(0.55f, 0f, 0.83f));
        var z = Vector3.Normalize(hint - Vector3.Dot(hint, y) * y);
        var x = Vector3.Cross(y, z);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private static void AddShape(Mesh mesh, string name, int count, params (Tube Tube, Joint[] Bend, Matrix4x4 Rigid)[] parts)
    {
        var deltaPositions = new Vector3[count];
        var deltaNormals = new Vector3[count];
        var rest = mesh.Vertices;
        var restNormals = mesh.Normals;
        foreach (var (tube, bend, rigid) in parts)
        {
            for (var v = 0; v < tube.VertexCount; v++)
            {
                var index = tube.FirstVertex + v;
                var (position, normal) = tube.Pose(v, bend);
                position = Vector3.Transform(position, rigid);
                normal = Vector3.Normalize(Vector3.TransformNormal(normal, rigid));
                deltaPositions[index] = position - rest[index];
                deltaNormals[index] = normal - restNormals[index];
            }
        }
        mesh.AddBlendShape(name, deltaPositions, deltaNormals);
    }

    /// <summary>
    /// The palm: a superellipsoid (flat front, rounded edges) that narrows towards the wrist, swells a little in
    /// the middle and dips between the fingers at the top.
    /// </summary>
    private static void AddPalm(MeshBuilder builder)
    {
        const int around = 40;
        const int rows = 15;
        var first = builder.VertexCount;
        for (var i = 0; i <= rows; i++)
        {
            var v = -MathF.PI * 0.5f + MathF.PI * i / rows;
            for (var j = 0; j < around; j++)
            {
                var u = MathF.Tau * j / around;
                var p = PalmPoint(u, v);
                Vector3 normal;
                if (i == 0 || i == rows)
                {
                    normal = i == 0 ? -Vector3.UnitY : Vector3.UnitY;
                }
                else
                {
                    const float d = 0.01f;
                    var alongU = PalmPoint(u + d, v) - PalmPoint(u - d, v);
                    var alongV = PalmPoint(u, v + d) - PalmPoint(u, v - d);
                    normal = Vector3.Normalize(Vector3.Cross(alongU, alongV));
                    if (Vector3.Dot(normal, p - HandLayout.PalmCentre) < 0)
                        normal = -normal;
                }
                // A touch warmer and darker towards the wrist gives the flat palm some depth.
                var shade = Smooth(HandLayout.PalmCentre.Y - HandLayout.PalmHalfSize.Y, 0f, p.Y);
                builder.Add(p, normal, Color.Lerp(PalmLow, Color.White, shade));
            }
        }
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < around; j++)
            {
                var a = first + i * around + j;
                var b = first + (i + 1) * around + j;
                var c = first + i * around + (j + 1) % around;
                var d = first + (i + 1) * around + (j + 1) % around;
                Outward(builder, a, b, d, HandLayout.PalmCentre);
                Outward(builder, a, d, c, HandLayout.PalmCentre);
            }
        }
    }

    private static Vector3 PalmPoint(float u, float v)
    {
        var half = HandLayout.PalmHalfSize;
        var (sv, cv) = MathF.SinCos(v);
        var (su, cu) = MathF.SinCos(u);
        var x = half.X * SignedPow(cv, 0.4f) * SignedPow(cu, 0.5f);
        var y = half.Y * SignedPow(sv, 0.4f);
        var z = half.Z * SignedPow(cv, 0.4f) * SignedPow(su, 0.5f);

        x *= 0.8f + 0.2f * Smooth(-half.Y, half.Y * 0.4f, y);
        var across = x / half.X;
        var down = y / half.Y;
        z *= 1f + 0.16f * (1f - across * across) * (1f - down * down);
        y -= Web(x) * Smooth(half.Y * 0.35f, half.Y, y);
        return HandLayout.PalmCentre + new Vector3(x, y, z);
    }

    /// <summary>How far the palm's top edge dips at <paramref name="x"/>: not at all under a finger, most between two.</summary>
    private static float Web(float x)
    {
        var outermost = HandLayout.Fingers[^1].Base.X;
        var phase = (x - HandLayout.Fingers[0].Base.X) / HandLayout.FingerSpacing;
        var between = 0.5f - 0.5f * MathF.Cos(MathF.Tau * phase);
        var shoulder = Smooth(outermost, outermost + 0.7f, MathF.Abs(x));
        return HandLayout.WebDepth * between * (1f - shoulder) + 0.22f * shoulder;
    }

    private static float SignedPow(float value, float power) => MathF.CopySign(MathF.Pow(MathF.Abs(value), power), value);

    // Adds the triangle wound so it faces away from the given inside point.
    private static void Outward(MeshBuilder builder, int a, int b, int c, Vector3 inside)
    {
        var p = builder.Positions;
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-12f)
            return;
        if (Vector3.Dot(face, (p[a] + p[b] + p[c]) / 3f - inside) >= 0)
            builder.Triangle(a, b, c);
        else
            builder.Triangle(a, c, b);
    }

    /// <summary>An oval tube from inside the palm down into the sleeve's cuff.</summary>
    private static void AddWrist(MeshBuilder builder)
    {
        const int around = 20;
        var rows = new[] { (-1.8f, 1.32f, 0.46f), (-2.3f, 1.24f, 0.46f), (-2.75f, 1.2f, 0.46f) };
        var first = builder.VertexCount;
        var tone = new Color(0.97f, 0.95f, 0.95f);
        foreach (var (y, rx, rz) in rows)
        {
            for (var j = 0; j < around; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / around);
                var normal = Vector3.Normalize(new Vector3(cos / rx, 0f, sin / rz));
                builder.Add(new Vector3(rx * cos, y, rz * sin), normal, tone);
            }
        }
        for (var i = 0; i < rows.Length - 1; i++)
        {
            for (var j = 0; j < around; j++)
            {
                var a = first + i * around + j;
                var b = first + (i + 1) * around + j;
                var c = first + i * around + (j + 1) % around;
                var d = first + (i + 1) * around + (j + 1) % around;
                // Rows run downwards here, so the winding is the mirror of a tube's.
                builder.Triangle(a, c, b);
                builder.Triangle(b, c, d);
            }
        }
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A bend of <see cref="Degrees"/> towards the tube's local +z, spread over <see cref="Width"/> around <see cref="At"/>.</summary>
    private readonly record struct Joint(float At, float Degrees, float Width);

    /// <summary>
    /// A tube with a round tip along its local +y from <see cref="_start"/> (inside the palm) to its length,
    /// placed by an origin and a frame. Each vertex remembers where along the tube it is and its offset from the
    /// centre line, so the tube can be posed by bending the centre line.
    /// </summary>
    private sealed class Tube
    {
        private readonly Vector3 _origin;
        private readonly Quaternion _frame;
        private readonly float _start;
        private readonly float _length;
        private readonly float _baseRadius;
        private readonly float _tipRadius;
        private readonly Joint[] _rest;
        private readonly List<(float S, Vector3 Offset, Vector3 Normal)> _samples = new();

        public Tube(Vector3 origin, Quaternion frame, float start, float length, float baseRadius, float tipRadius, Joint[] rest)
        {
            _origin = origin;
            _frame = frame;
            _start = start;
            _length = length;
            _baseRadius = baseRadius;
            _tipRadius = tipRadius;
            _rest = rest;
        }

        public int FirstVertex { get; private set; }

        public int VertexCount => _samples.Count;

        private float CapBase => _length - _tipRadius;

        public void Add(MeshBuilder builder)
        {
            FirstVertex = builder.VertexCount;
            var rows = Math.Max(2, (int)MathF.Ceiling((CapBase - _start) / RowStep) + 1);
            for (var i = 0; i < rows; i++)
            {
                var s = _start + (CapBase - _start) * i / (rows - 1);
                var radius = _baseRadius + (_tipRadius - _baseRadius) * Math.Clamp(s / CapBase, 0f, 1f);
                for (var j = 0; j < Around; j++)
                {
                    var (sin, cos) = MathF.SinCos(MathF.Tau * j / Around);
                    var normal = new Vector3(cos, 0f, sin);
                    _samples.Add((s, normal * radius, normal));
                }
            }
            for (var k = 1; k <= CapRows; k++)
            {
                var (sinB, cosB) = MathF.SinCos(MathF.PI * 0.5f * k / (CapRows + 1));
                for (var j = 0; j < Around; j++)
                {
                    var (sin, cos) = MathF.SinCos(MathF.Tau * j / Around);
                    var normal = new Vector3(cos * cosB, sinB, sin * cosB);
                    _samples.Add((CapBase, normal * _tipRadius, normal));
                }
            }
            _samples.Add((CapBase, Vector3.UnitY * _tipRadius, Vector3.UnitY));

            for (var v = 0; v < _samples.Count; v++)
            {
                var (position, normal) = Pose(v, []);
                var tip = Smooth(_length * 0.7f, _length, _samples[v].S + _samples[v].Offset.Y);
                builder.Add(position, normal, Color.Lerp(Color.White, TipTint, tip));
            }

            var ringCount = rows + CapRows;
            for (var i = 0; i < ringCount - 1; i++)
            {
                for (var j = 0; j < Around; j++)
                {
                    var a = FirstVertex + i * Around + j;
                    var b = a + Around;
                    var c = FirstVertex + i * Around + (j + 1) % Around;
                    var d = c + Around;
                    builder.Triangle(a, b, c);
                    builder.Triangle(b, d, c);
                }
            }
            var pole = FirstVertex + _samples.Count - 1;
            var last = FirstVertex + (ringCount - 1) * Around;
            for (var j = 0; j < Around; j++)
                builder.Triangle(last + j, pole, last + (j + 1) % Around);
        }

        /// <summary>Vertex <paramref name="v"/> with the rest bend plus <paramref name="bend"/>, in hand space.</summary>
        public (Vector3 Position, Vector3 Normal) Pose(int v, Joint[] bend)
        {
            var (s, offset, normal) = _samples[v];
            var angle = Angle(s, bend);
            var (sin, cos) = MathF.SinCos(angle);
            var up = new Vector3(0f, cos, sin);
            var forward = new Vector3(0f, -sin, cos);
            var local = CentreLine(s, bend) + offset.X * Vector3.UnitX + offset.Y * up + offset.Z * forward;
            var localNormal = normal.X * Vector3.UnitX + normal.Y * up + normal.Z * forward;
            return (_origin + Vector3.Transform(local, _frame), Vector3.Normalize(Vector3.Transform(localNormal, _frame)));
        }

        private float Angle(float s, Joint[] bend)
        {
            var degrees = 0f;
            foreach (var joint in _rest)
                degrees += joint.Degrees * Smooth(joint.At - joint.Width * 0.5f, joint.At + joint.Width * 0.5f, s);
            foreach (var joint in bend)
                degrees += joint.Degrees * Smooth(joint.At - joint.Width * 0.5f, joint.At + joint.Width * 0.5f, s);
            return degrees * MathUtil.Deg2Rad;
        }

        // The bent centre line: the integral of the unit direction turned by the bend angle so far.
        private Vector3 CentreLine(float s, Joint[] bend)
        {
            if (s <= 0f)
                return new Vector3(0f, s, 0f);
            var steps = Math.Max(4, (int)(s / 0.01f));
            var ds = s / steps;
            var point = Vector3.Zero;
            for (var k = 0; k < steps; k++)
            {
                var (sin, cos) = MathF.SinCos(Angle((k + 0.5f) * ds, bend));
                point += new Vector3(0f, cos, sin) * ds;
            }
            return point;
        }
    }
}
