using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Builds a level backwards from its goal, one ring of the target level, with inverse steps: a divide turns a top
/// ring of level R into two of R − 1 and carries one to another finger; a move carries a top ring to another finger.
/// A carried ring never lands on a ring of its own level. The generator does not know finger capacity.
/// Same settings and seed, same level.
/// </summary>
public sealed class LevelGenerator
{
    private const int MaxPasses = 100;
    private const int DivideAttempts = 20;

    private List<GeneratorFinger> _fingers = [];
    private readonly List<GeneratorFinger> _candidates = [];
    private SeededRandom _random = null!;

    public int TargetRingLevel { get; set; } = 4;

    /// <summary>No ring is divided below this level.</summary>
    public int MinRingLevel { get; set; }

    /// <summary>The number of successful inverse steps wanted.</summary>
    public int MoveCount { get; set; } = 5;

    /// <summary>Chance that a pass tries a divide rather than a move.</summary>
    public float DivideChance { get; set; } = 0.7f;

    /// <summary>Fingers that take no rings. The generated content shares this list.</summary>
    public List<FingerType> ClosedFingers { get; set; } = [];

    /// <summary>Passes the last generation ran.</summary>
    public int Passes { get; private set; }

    /// <summary>Inverse steps that succeeded in the last generation.</summary>
    public int Steps { get; private set; }

    /// <summary>
    /// Generates a layout: the open fingers in finger order with their rings, bottom first; null when nothing can
    /// be generated (the target is not above the minimum, or every finger is closed).
    /// </summary>
    public IReadOnlyList<GeneratorFinger>? Generate(SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Passes = 0;
        Steps = 0;
        _fingers = [];
        if (TargetRingLevel <= MinRingLevel)
            return null;

        for (var type = 0; type < StackRules.FingerCount; type++)
        {
            if (ClosedFingers is not null && ClosedFingers.Contains((FingerType)type))
                continue;
            _fingers.Add(new GeneratorFinger(_fingers.Count, (FingerType)type));
        }
        if (_fingers.Count == 0)
            return null;

        _random = random;
        _fingers[random.Next(0, _fingers.Count)].Rings.Add(TargetRingLevel);

        for (var pass = 0; pass < MaxPasses && Steps < MoveCount; pass++)
        {
            Passes++;
            var d = random.NextDouble();
            var ok = d < DivideChance ? Divide() : Move(random.Next(0, _fingers.Count));
            if (ok)
                Steps++;
        }
        return _fingers;
    }

    /// <summary>
    /// The merge-mechanic content of a generated layout: default moves and sky, the rings of each finger from the
    /// bottom with their order index, and the generator's own closed-finger list (shared, not copied).
    /// </summary>
    public MergeMechanicContent ToContent(IReadOnlyList<GeneratorFinger> fingers)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        var content = new MergeMechanicContent { RingData = [], ClosedFingers = ClosedFingers };
        foreach (var finger in fingers)
        {
            for (var position = 0; position < finger.Rings.Count; position++)
                content.RingData.Add(new RingData(finger.Rings[position], position, finger.FingerType));
        }
        return content;
    }

    /// <summary>Inverse move of the top ring of working finger <paramref name="index"/>.</summary>
    private bool Move(int index)
    {
        var finger = _fingers[index];
        if (!finger.HasRing)
            return false;
        var ring = finger.Top;
        _candidates.Clear();
        foreach (var other in _fingers)
        {
            if (other != finger && (!other.HasRing || other.Top != ring))
                _candidates.Add(other);
        }
        if (_candidates.Count == 0)
            return false;
        var target = _candidates[_random.Next(0, _candidates.Count)];
        target.Rings.Add(ring);
        finger.Rings.RemoveAt(finger.Rings.Count - 1);
        return true;
    }

    /// <summary>Inverse merge: a top ring becomes two of the level below, one of which is carried away.</summary>
    private bool Divide()
    {
        for (var attempt = 0; attempt < DivideAttempts; attempt++)
        {
            _candidates.Clear();
            foreach (var finger in _fingers)
            {
                if (finger.HasRing)
                    _candidates.Add(finger);
            }
            var chosen = _candidates[_random.Next(0, _candidates.Count)];
            var ring = chosen.Top;
            if (ring <= MinRingLevel)
                continue;

            var lower = ring - 1;
            var nowhere = true;
            foreach (var other in _fingers)
            {
                if (other != chosen && !(other.HasRing && other.Top == lower))
                {
                    nowhere = false;
                    break;
                }
            }
            if (nowhere)
                continue;

            chosen.Rings[^1] = lower;
            chosen.Rings.Add(lower);
            Move(chosen.Index);
            return true;
        }
        return false;
    }
}
