using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringlet.Engine;

namespace Helpers;

/// <summary>
/// Small list, text, vector and colour operations used across the game. Apart from
/// <see cref="RemoveAndReturnAt{T}"/> and <see cref="CompareAsVersion"/>, they accept any input, null included.
/// </summary>
public static partial class Extensions
{
    private static readonly CultureInfo UsCulture = CultureInfo.GetCultureInfo("en-US");

    // ---- lists, arrays and tables ----

    /// <summary>Forward Fisher–Yates with the engine's shared generator, in place.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list is null)
            return;
        var random = RandomSource.Shared;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var j = random.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// A fixed reordering that keeps the first nine elements: from index 9 on, element i swaps with element
    /// 2i + 2 when that exists. The same input always gives the same order.
    /// </summary>
    public static void SameRandomnessList<T>(this IList<T>? levelList)
    {
        if (levelList is null)
            return;
        var count = levelList.Count;
        for (var i = 9; i < count; i++)
        {
            var k = 2 * i + 2;
            if (k < count)
                (levelList[i], levelList[k]) = (levelList[k], levelList[i]);
        }
    }

    /// <summary>Removes the first element equal to <paramref name="obj"/>; returns it if one was removed, else the empty value.</summary>
    public static T? RemoveAndReturn<T>(this IList<T>? list, T obj) =>
        list is not null && list.Remove(obj) ? obj : default;

    /// <summary>Returns the element at <paramref name="index"/> and removes it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the list.</exception>
    public static T RemoveAndReturnAt<T>(this IList<T> list, int index)
    {
        ArgumentNullException.ThrowIfNull(list);
        if ((uint)index >= (uint)list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Index is outside the list of " + list.Count + " elements.");
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Index of the first element equal to <paramref name="value"/>, or -1.</summary>
    public static int IndexOf<T>(this T[]? arr, T value) => arr is null ? -1 : Array.IndexOf(arr, value);

    public static TValue GetValueOrDefault<TKey, TValue>(this Dictionary<TKey, TValue>? dictionary, TKey key, TValue defaultValue)
        where TKey : notnull =>
        dictionary is not null && key is not null && dictionary.TryGetValue(key, out var value) ? value : defaultValue;

    public static TValue GetValueOrDefault<TKey, TValue>(this IDictionary<TKey, TValue>? dictionary, TKey key, TValue defaultValue) =>
        dictionary is not null && key is not null && dictionary.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The value stored under <paramref name="key"/>, or null.</summary>
    public static object? SafeGet(this Hashtable? hashtable, object? key) =>
        hashtable is null || key is null ? null : hashtable[key];

    // ---- text ----

    /// <summary>
    /// Composite formatting ("{0}", "{1}", …) for display texts. A text whose placeholders do not fit the
    /// arguments is shown as it is rather than failing the screen that shows it.
    /// </summary>
    public static string Format(this string? target, params object?[]? args)
    {
        if (target is null)
            return string.Empty;
        if (args is null)
            return target;
        try
        {
            return string.Format(target, args);
        }
        catch (FormatException)
        {
            return target;
        }
    }

    /// <summary>Lower case by the en-US rules on every device, so keys never change under, say, Turkish dotless i.</summary>
    public static string ToLowerUS(this string? target) => target?.ToLower(UsCulture) ?? string.Empty;

    /// <summary>Upper case by the en-US rules on every device.</summary>
    public static string ToUpperUS(this string? target) => target?.ToUpper(UsCulture) ?? string.Empty;

    /// <summary>Every occurrence of <paramref name="placeHolder"/> replaced by <paramref name="replacement"/>.</summary>
    public static string ReplaceWith(this string? mainText, char placeHolder, string? replacement)
    {
        if (string.IsNullOrEmpty(mainText))
            return string.Empty;
        return mainText.Replace(placeHolder.ToString(), replacement ?? string.Empty, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares two versions of two to four non-negative numbers separated by "." (major.minor[.build[.revision]]),
    /// number by number; a missing build or revision is lower than any present one, so 1.0 &lt; 1.0.0.
    /// </summary>
    /// <returns>Negative when <paramref name="v1"/> is lower, zero when equal, positive when higher.</returns>
    /// <exception cref="FormatException">Either text is not such a version.</exception>
    public static int CompareAsVersion(this string v1, string v2)
    {
        if (!TryCompareAsVersion(v1, v2, out var result))
        {
            var bad = IsVersion(v1) ? v2 : v1;
            throw new FormatException("'" + (bad ?? "null") + "' is not a version of two to four numbers separated by '.'.");
        }
        return result;
    }

    /// <summary><see cref="CompareAsVersion"/> that reports a malformed version as false instead of failing.</summary>
    public static bool TryCompareAsVersion(string? v1, string? v2, out int result)
    {
        result = 0;
        Span<Range> first = stackalloc Range[4];
        Span<Range> second = stackalloc Range[4];
        if (!TrySplitVersion(v1, first, out var firstCount) || !TrySplitVersion(v2, second, out var secondCount))
            return false;

        for (var i = 0; i < 4; i++)
        {
            var hasFirst = i < firstCount;
            var hasSecond = i < secondCount;
            if (!hasFirst || !hasSecond)
            {
                result = hasFirst == hasSecond ? 0 : hasFirst ? 1 : -1;
                return true;
            }

            var c = CompareNumbers(v1.AsSpan()[first[i]], v2.AsSpan()[second[i]]);
            if (c != 0)
            {
                result = c;
                return true;
            }
        }
        return true;
    }

    private static bool IsVersion(string? text)
    {
        Span<Range> parts = stackalloc Range[4];
        return TrySplitVersion(text, parts, out _);
    }

    private static bool TrySplitVersion(string? text, Span<Range> parts, out int count)
    {
        count = 0;
        if (text is null)
            return false;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '.')
            {
                if (i == start || count == parts.Length)
                    return false;
                parts[count++] = new Range(start, i);
                start = i + 1;
            }
            else if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }
        }
        return count >= 2;
    }

    // Compares two runs of decimal digits as numbers of any size.
    private static int CompareNumbers(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        if (a.Length != b.Length)
            return a.Length < b.Length ? -1 : 1;
        return Math.Sign(a.SequenceCompareTo(b));
    }

    // ---- vectors and colours ----

    public static float Distance(this Vector3 v1, Vector3 v2) => Vector3.Distance(v1, v2);

    /// <summary>(1 / x, 1 / y, 1 / z); a zero component gives an infinite one.</summary>
    public static Vector3 InverseScale(this Vector3 v) => new(1f / v.X, 1f / v.Y, 1f / v.Z);

    public static Vector3 CopyWithX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 CopyWithY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 CopyWithZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector2 CopyWithX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 CopyWithY(this Vector2 v, float y) => v with { Y = y };

    /// <summary>
    /// Mirror image of <paramref name="v"/> across the plane with this normal (of any length). A zero normal
    /// defines no plane, and gives <paramref name="v"/> back rather than NaN.
    /// </summary>
    public static Vector3 ReflectByNormal(this Vector3 v, Vector3 normal)
    {
        var lengthSquared = normal.LengthSquared();
        if (lengthSquared == 0f)
            return v;
        return v - 2f * Vector3.Dot(v, normal) / lengthSquared * normal;
    }

    /// <inheritdoc cref="ReflectByNormal(Vector3, Vector3)"/>
    public static Vector2 ReflectByNormal(this Vector2 v, Vector2 normal)
    {
        var lengthSquared = normal.LengthSquared();
        if (lengthSquared == 0f)
            return v;
        return v - 2f * Vector2.Dot(v, normal) / lengthSquared * normal;
    }

    public static Vector3 ReflectByPlane(this Vector3 v, Plane plane) => v.ReflectByNormal(plane.Normal);

    /// <summary><paramref name="point"/> + <paramref name="rotationAmount"/> applied to (v − point).</summary>
    public static Vector3 RotateAroundPoint(this Vector3 v, Vector3 point, Quaternion rotationAmount) =>
        point + Vector3.Transform(v - point, rotationAmount);

    /// <summary>
    /// Where the body will be, as offsets from where it is now, if it keeps its current velocity (no gravity):
    /// <paramref name="resolution"/> + 2 points, point i at velocity · i · duration / (resolution + 1). A negative
    /// resolution counts as 0 (the start and the end only); a missing body stands still.
    /// </summary>
    public static Vector3[] GetCurrentPath(this Rigidbody? rigidbody, float duration, int resolution)
    {
        resolution = Math.Clamp(resolution, 0, Array.MaxLength - 2);
        var velocity = rigidbody?.Velocity ?? Vector3.Zero;
        var points = new Vector3[resolution + 2];
        var step = duration / (resolution + 1);
        for (var i = 0; i < points.Length; i++)
            points[i] = velocity * (i * step);
        return points;
    }

    public static Color WithAlpha(this Color c, float alpha) => c with { A = alpha };

    /// <summary>Replaces the alpha of the image's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(this Image? image, float a) => OrvoUtils.SetAlpha(image, a);
}
