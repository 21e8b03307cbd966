using System.Numerics;
using Game.Content;
using Game.Level;
using Game.Ring;
using Helpers.Haptics;
using Ringlet.Engine;
using Ringlet.Tools.Showcase;

namespace Ringlet.Game.Tests.Content;

using Ring = global::Game.Ring.Ring;
using Camera = Ringlet.Engine.Rendering.Components.Camera;

/// <summary>The "PuzzleLook" scene on the headless host: the real camera, sky, hand and ring templates.</summary>
internal sealed class LookStage
{
    public readonly HeadlessHost Host;
    public readonly RingManager Rings;
    public readonly IReadOnlyList<RingGroupController> Fingers;
    public readonly SkinnedMeshRenderer HandMesh;
    public readonly HandPose Pose;
    public readonly EnvironmentController Environment;
    public readonly Camera Camera;

    public LookStage(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height);
        RingTemplates.ShowNumbers = false;
        PuzzleLookScene.Register(World);
        World.Scenes.LoadScene(PuzzleLookScene.SceneName);
        Host.Step();
        Rings = World.FindObjectOfType<RingManager>()!;
        Fingers = Rings.Fingers;
        HandMesh = World.FindObjectOfType<SkinnedMeshRenderer>()!;
        Pose = World.FindObjectOfType<HandPose>()!;
        Environment = World.FindObjectOfType<EnvironmentController>()!;
        Camera = Camera.MainOf(World)!;
    }

    public World World => Host.World;

    /// <summary>Lays out stacks such as "2 1" or "*2" (iced), finger k taking stack k.</summary>
    public void Layout(params string[] stacks) => Layout([], stacks);

    public void Layout(FingerType[] closed, params string[] stacks)
    {
        Rings.Initialize(PuzzleLookScene.Records(stacks), closed.ToList());
        Host.Step();
    }

    public string Stack(int finger) =>
        string.Join(' ', Fingers[finger].GetRings().Select(r => (r.RingSpeciality == RingSpeciality.iced ? "*" : "") + r.RingLevel));

    public Ring[] RingsOn(int finger) => Fingers[finger].GetRings();

    /// <summary>A world point in screen pixels (origin lower-left).</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a finger's ring zone, in the world.</summary>
    public Vector3 FingerMiddle(int finger) => Fingers[finger].Transform.TransformPoint(new Vector3(0f, 0.6f, 0f));
}
