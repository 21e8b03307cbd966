using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringlet.Engine;

namespace Helpers;

/// <summary>Random picks, point placement and small conversions.</summary>
public static partial class OrvoUtils
{
    public static readonly Vector3 Vector3One = new(1f, 1f, 1f);

    private const int AttemptsPerPass = 128;

    // ---- random selection; an empty (or missing) list gives the element type's empty value ----

    /// <summary>Element at index <c>random.Next(0, count)</c> of the caller's seeded generator.</summary>
    public static T? RandomElement<T>(this IList<T>? list, ISeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (list is null || list.Count == 0)
            return default;
        return list[random.Next(0, list.Count)];
    }

    /// <summary>Element at an index drawn from the engine's shared generator.</summary>
    public static T? RandomElementWithoutSeed<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0)
            return default;
        return list[RandomSource.Shared.Range(0, list.Count)];
    }

    /// <summary>As <see cref="RandomElementWithoutSeed{T}"/>, and the element is removed from the list.</summary>
    public static T? RandomElementRemove<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0)
            return default;
        var index = RandomSource.Shared.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    // ---- conversions ----

    public static Color SetAlpha(Color color, float a) => color with { A = a };

    /// <summary>Replaces the alpha of the graphic's colour, keeping red, green and blue; a missing graphic is ignored.</summary>
    public static void SetAlpha(Graphic? graphic, float a)
    {
        if (graphic is not null)
            graphic.Color = graphic.Color with { A = a };
    }

    /// <summary>Largest integer not above <paramref name="val"/> (saturating outside the int range).</summary>
    public static int FloorToInt(float val) => (int)MathF.Floor(val);

    public static Vector2 ToVector2(this Vector3 vector3) => new(vector3.X, vector3.Y);

    public static JsonColor ToJson(this Color color) => new(color.R, color.G, color.B, color.A);

    public static Color ToColor(this JsonColor? jsonColor) => jsonColor?.GetValue() ?? default;

    // ---- canvas and UI ----

    /// <inheritdoc cref="RectTransformUtility.ViewportToCanvasPosition"/>
    public static Vector3 ViewportToCanvasPosition(Canvas canvas, Vector3 viewportPosition) =>
        RectTransformUtility.ViewportToCanvasPosition(canvas, viewportPosition);

    /// <inheritdoc cref="RectTransformUtility.ScreenToCanvasPosition"/>
    public static Vector3 ScreenToCanvasPosition(Canvas canvas, Vector3 screenPosition) =>
        RectTransformUtility.ScreenToCanvasPosition(canvas, new Vector2(screenPosition.X, screenPosition.Y));

    /// <summary>
    /// A world point in the canvas's units relative to its centre, projected by <paramref name="camera"/> or, when
    /// none is given, by the scene's main camera. With no camera at all nothing can be projected: the answer is the
    /// canvas centre, so whatever is placed there stays on screen.
    /// </summary>
    public static Vector3 WorldToCanvasPosition(Canvas canvas, Vector3 worldPosition, Ringlet.Engine.Rendering.Components.Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        camera ??= Ringlet.Engine.Rendering.Components.Camera.MainOf(canvas.World);
        return camera is null ? Vector3.Zero : RectTransformUtility.WorldToCanvasPosition(canvas, worldPosition, camera);
    }

    /// <inheritdoc cref="RectTransformUtility.IsPointInsideOfRectTransform"/>
    public static bool IsPointInsideOfRectTransform(Vector3 point, RectTransform rt) =>
        RectTransformUtility.IsPointInsideOfRectTransform(point, rt);

    /// <summary>
    /// Fades the source's volume from where it is to 0 over <paramref name="fade"/> seconds, then stops it.
    /// Killing the tween before it completes leaves the source playing at the volume reached.
    /// </summary>
    public static FloatTween AudioFadeOut(AudioSource audio, float fade)
    {
        ArgumentNullException.ThrowIfNull(audio);
        return audio.VolumeTo(0f, fade).OnComplete(audio.Stop);
    }

    // ---- point placement ----

    /// <summary>
    /// Places up to <paramref name="amount"/> points in a <paramref name="bounds"/>-sized rectangle centred on
    /// <paramref name="center"/>, every pair farther apart than 2 · <paramref name="agentRadius"/>: the first at the
    /// centre, each later one thrown out from an earlier point chosen at random. At most 128 attempts a pass and
    /// about <paramref name="amount"/> · <paramref name="maximumTryCount"/> attempts in all (the last pass may
    /// overshoot by up to 127). Uses the engine's shared generator.
    /// </summary>
    /// <param name="generatedPoints">The placed points in placing order, rotated around the centre by <paramref name="rotation"/>.</param>
    /// <param name="log">Receives the summary line instead of the engine's log.</param>
    /// <returns>True when all <paramref name="amount"/> points were placed.</returns>
    public static bool TryGeneratePoints(int amount, float agentRadius, Vector3 center, Vector2 bounds, Quaternion rotation,
        out Vector3[] generatedPoints, int maximumTryCount, Action<string>? log = null)
    {
        var stopwatch = Stopwatch.StartNew();
        var random = RandomSource.Shared;
        var lowerLeft = new Vector2(center.X - bounds.X / 2f, center.Y - bounds.Y / 2f);
        var minimumDistance = 2f * agentRadius;
        var placed = new List<Vector2>();
        long trials = 0;
        var budget = (long)amount * maximumTryCount;

        if (budget >= 0 && amount > 0)
        {
            while (trials <= budget && placed.Count < amount)
            {
                var basePoint = placed.Count == 0 ? Vector2.Zero : placed[random.Range(0, placed.Count)];
                var attempts = 0;
                while (attempts < AttemptsPerPass)
                {
                    attempts++;
                    var angle = random.Value * 2f * MathF.PI;
                    var (sin, cos) = MathF.SinCos(angle);
                    Vector2 candidate;
                    if (placed.Count == 0)
                    {
                        candidate = bounds / 2f;
                    }
                    else
                    {
                        var reach = new Vector2(
                            MathF.Max(MathF.Abs(bounds.X - basePoint.X), MathF.Abs(basePoint.X)) * sin,
                            MathF.Max(MathF.Abs(bounds.Y - basePoint.Y), MathF.Abs(basePoint.Y)) * cos).Length();
                        var step = random.Range(minimumDistance, reach);
                        candidate = new Vector2(basePoint.X + sin * step, basePoint.Y + cos * step);
                    }

                    if (IsFree(candidate, bounds, placed, minimumDistance))
                    {
                        placed.Add(candidate);
                        break;
                    }
                }
                trials += attempts;
            }
        }

        generatedPoints = new Vector3[placed.Count];
        for (var i = 0; i < placed.Count; i++)
        {
            var point = new Vector3(lowerLeft.X + placed[i].X, lowerLeft.Y + placed[i].Y, center.Z);
            generatedPoints[i] = rotation == Quaternion.Identity ? point : point.RotateAroundPoint(center, rotation);
        }

        stopwatch.Stop();
        var summary = string.Format(CultureInfo.InvariantCulture, "Generated {0}/{1} points in {2} trials in {3} ms!",
            placed.Count, amount, trials, stopwatch.ElapsedMilliseconds);
        if (log is not null)
            log(summary);
        else
            World.Current?.Log.Info(summary);
        return placed.Count == amount;
    }

    private static bool IsFree(Vector2 candidate, Vector2 bounds, List<Vector2> placed, float minimumDistance)
    {
        if (candidate.X < 0f || candidate.X > bounds.X || candidate.Y < 0f || candidate.Y > bounds.Y)
            return false;
        foreach (var point in placed)
        {
            if (!(Vector2.Distance(candidate, point) > minimumDistance))
                return false;
        }
        return true;
    }
}
