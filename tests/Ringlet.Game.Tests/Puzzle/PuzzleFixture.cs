/*
 * Builds a playable four-finger hand on a headless host so that puzzle tests can tap fingers and
 * read the board back as text. The constructor creates the objects and connects them by hand; a
 * test then calls Layout once before it taps, moves or breaks ice, because Layout is what hands
 * over the level and starts play. Tap advances one frame, while Move and BreakIce go on stepping
 * until flights and merges are over. Events from the ring manager are collected in Merged,
 * Refusals and Moves. Input and merge state lives in static members of GameConstants and
 * RingManager, so it is not private to one fixture.
 */
using System.Numerics;
using Game.Input;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Game.Tutorial;
using Helpers.Haptics;
using Helpers.Settings;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Puzzle;

using Ring = global::Game.Ring.Ring;

/// <summary>
/// A bare hand on the headless host: four fingers of capacity 1.5 (six rings of 0.25), ring templates for
/// levels 0..11, and the puzzle's collaborators wired by hand.
/// </summary>
internal sealed class PuzzleFixture
{
    public readonly HeadlessHost Host;
    public readonly RingManager Rings;
    public readonly GameplayManager Gameplay;
    public readonly GameStateManager States = new();
    public readonly InputManager Gate;
    public readonly MergeMechanicController Merge;
    public readonly TutorialManager Tutorial;
    public readonly List<RingGroupController> Fingers = new();
    public readonly DesktopHaptics Haptics = new();
    public readonly SettingsManager Settings;
    public readonly List<int> Merged = new();
    public readonly List<(int Finger, TapRefusal Refusal)> Refusals = new();
    /// <summary>
    /// Counts OnRingMove events, so lifts, put-backs and refused taps leave it alone unless they
    /// raise that event.
    /// </summary>
    public int Moves;

    public PuzzleFixture(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        // The device is a static slot: haptics go to the recorder of the fixture built last, which
        // matters when one test builds two.
        HapticsLibrary.Device = Haptics;
        Settings = new SettingsManager();
        Settings.Initialize();
        HapticManager.Initialize(Settings, Settings.Settings!);
        BareRingTemplates.Register(Host.World);

        var hand = new GameObject("Hand");
        for (var i = 0; i < 4; i++)
        {
            // Each finger gets its own top point, 2.4 units above it and at the same x; fingers
            // stand 1.4 apart, so finger 2 is at x = 2.8.
            var top = new GameObject($"Top {i}");
            top.Transform.Position = new Vector3(i * 1.4f, 2.4f, 0);
            var fingerObject = new GameObject(((FingerType)i).ToString(), hand.Transform);
            fingerObject.Transform.Position = new Vector3(i * 1.4f, 0, 0);
            var finger = fingerObject.AddComponent<RingGroupController>();
            finger.FingerWidth = 1.5f;
            finger.FingerType = (FingerType)i;
            finger.topPoint = top.Transform;
            Fingers.Add(finger);
        }
        Rings = hand.AddComponent<RingManager>();
        hand.AddComponent<TapFeedback>().RingManager = Rings;
        // The finger is stored by its enum number, which equals its index in Fingers because the
        // loop above casts i to FingerType.
        Rings.OnTapRefused += (finger, refusal) => Refusals.Add(((int)finger.FingerType, refusal));

        var managers = new GameObject("Managers");
        Gameplay = managers.AddComponent<GameplayManager>();
        Gate = managers.AddComponent<InputManager>();
        Merge = managers.AddComponent<MergeMechanicController>();
        Tutorial = GameUiFactory.BuildTutorial();
        Tutorial.OnInject();

        var config = new Helpers.Config.GameConfigManager();
        config.ConfigLoaded(null);
        var playerData = new Helpers.User.UserDataManager(managers.AddComponent<Helpers.Config.ClientEnvironment>());
        playerData.Initialize(null);
        Merge.OnInject(config, Tutorial, playerData, managers.AddComponent<TouchSystem.TouchSimulator>());
        Merge.OnInstaller(Gameplay, managers.AddComponent<EnvironmentController>());
        Gate.OnInstaller(States);
        Gameplay.OnInstaller(Rings);
        // The ring manager is given its collaborators after they have been created and connected
        // themselves. Merged and Moves are subscribed before any level is laid out, so nothing
        // played later is missed.
        Rings.OnInstaller(Gate, Tutorial, Gameplay, Merge, States);
        Rings.OnRingMerged += Merged.Add;
        Rings.OnRingMove += () => Moves++;
    }

    /// <summary>Lays out a level from text stacks such as "2 1", "*2" (iced), "" (empty), and starts play.</summary>
    public void Layout(int budget, params string[] stacks) => Layout(budget, Array.Empty<FingerType>(), stacks);

    /// <summary>
    /// A finger's position in stacks is its index on the hand, and closed names the fingers to be
    /// shut. The content must be initialized before the start tap, so that play begins on a filled
    /// board; the step then gives the components one frame before the first tap.
    /// </summary>
    public void Layout(int budget, FingerType[] closed, params string[] stacks)
    {
        var content = new MergeMechanicContent
        {
            NumberOfMoves = budget,
            RingData = ToRecords(stacks),
            ClosedFingers = closed.ToList(),
        };
        Gameplay.Initialize(content);
        States.TapToStartTapped();
        Host.Step();
    }

    /// <summary>
    /// Turns each stack into records from the bottom up. For example "*0 4" as the first stack
    /// gives an iced level 0 at order 0 and a plain level 4 at order 1, both on finger 0. An empty
    /// string gives no records but still takes up its finger index.
    /// </summary>
    public static List<RingData> ToRecords(string[] stacks)
    {
        var records = new List<RingData>();
        for (var f = 0; f < stacks.Length; f++)
        {
            var order = 0;
            foreach (var token in stacks[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var iced = token.StartsWith('*');
                var level = int.Parse(token.TrimStart('*'));
                records.Add(new RingData(level, order++, (FingerType)f, iced ? RingSpeciality.iced : RingSpeciality.none));
            }
        }
        return records;
    }

    /// <summary>The stacks as text, bottom first, "*" for ice.</summary>
    public string Stack(int finger) =>
        string.Join(' ', Fingers[finger].GetRings().Select(r => (r.RingSpeciality == RingSpeciality.iced ? "*" : "") + r.RingLevel));

    /// <summary>
    /// Calls the finger's tap handler directly, without a pointer or hit test, then runs one frame
    /// so that the effects of that frame can be checked.
    /// </summary>
    public void Tap(int finger)
    {
        Fingers[finger].OnPointerTap();
        Host.Step();
    }

    /// <summary>Lifts the top ring of one finger and sends it to another, then lets the move and its merges finish.</summary>
    public void Move(int from, int to)
    {
        Tap(from);
        Tap(to);
        Settle();
    }

    /// <summary>The fail view's "Break the ice" after its advertisement: play resumes and every ice breaks.</summary>
    public void BreakIce()
    {
        // An ice lock leaves input switched off, so it is switched on here by hand before the ice
        // is broken.
        GameConstants.IsInputActive = true;
        Rings.BrokeIce();
        Settle();
    }

    /// <summary>
    /// Both conditions are needed: a ring may be in the air before its merge sequence has begun,
    /// and a sequence may still run after the last ring has landed. The 20 bounds the wait, so a
    /// board that never comes to rest cannot hang the test.
    /// </summary>
    public void Settle() => Host.StepUntil(() => GameConstants.InMergeSequence == 0 && RingManager.MovingRings.Count == 0, 20);
}
