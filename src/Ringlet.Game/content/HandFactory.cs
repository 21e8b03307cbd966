using System.Numerics;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// Builds the hand: a root with the ring manager, the hand animator ("isSuccess") and the pose component; under
/// it a body holding the skinned hand mesh, the sleeve, the four finger nodes (in <see cref="FingerType"/> order)
/// and their top points. Each finger node carries its <see cref="RingGroupController"/> (capacity 1.5: six rings),
/// its animator ("isClose") with an override controller, and a capsule over the finger and its rings for taps.
/// A finger destroys its children at every layout, so nothing but rings ever goes under a finger node.
/// </summary>
public static class HandFactory
{
    public const float FingerWidth = 1.5f;

    /// <summary>Radius of a finger's tap capsule: a touch on a ring counts as a touch on its finger.</summary>
    public const float TapRadius = 0.5f;

    /// <summary>The shape that flexes a finger (its index is the finger type's value).</summary>
    public static int FlexShape(FingerType finger) => (int)finger;

    /// <summary>The shape that curls a finger shut (the closed pose).</summary>
    public static int CurlShape(FingerType finger) => HandMesh.CurlShapeOffset + (int)finger;

    /// <summary>The celebration shape.</summary>
    public static int CheerShape => HandMesh.CheerShape;

    /// <summary>Builds a hand under <paramref name="parent"/> (or at the root of the current world's scene).</summary>
    public static HandRig Build(Transform? parent = null)
    {
        var fingerController = new RuntimeAnimatorController("Finger");
        var root = new GameObject("Hand", parent);
        root.Transform.LocalRotation = MathUtil.FromEuler(HandLayout.TiltDegrees, 0f, 0f);
        var handAnimator = root.AddComponent<Animator>();
        handAnimator.RuntimeAnimatorController = new RuntimeAnimatorController("Hand");
        handAnimator.SetBool(RingManager.IsSuccess, false);
        var ringManager = root.AddComponent<RingManager>();
        ringManager.HandAnimator = handAnimator;
        root.AddComponent<TapFeedback>().RingManager = ringManager;
        var pose = root.AddComponent<HandPose>();

        var body = new GameObject("Body", root.Transform);
        var model = new GameObject("HandModel", body.Transform);
        var mesh = model.AddComponent<SkinnedMeshRenderer>();
        mesh.SharedMesh = HandMesh.Build();
        mesh.SharedMaterial = Lit("Skin", Color.FromHex("#F7C4A0"), smoothness: 0.3f, rim: 0.4f);
        AddSleeve(body.Transform);

        var layouts = HandLayout.Fingers;
        var fingers = new RingGroupController[layouts.Length];
        var tops = new Transform[layouts.Length];
        var pivots = new Vector3[layouts.Length];
        var spreads = new float[layouts.Length];
        for (var i = 0; i < layouts.Length; i++)
        {
            var layout = layouts[i];
            var top = new GameObject($"Top {layout.Type}", body.Transform);
            top.Transform.LocalPosition = HandLayout.TopPoint(layout);
            tops[i] = top.Transform;

            var node = new GameObject(layout.Type.ToString(), body.Transform);
            node.Transform.SetLocalPositionAndRotation(HandLayout.FingerNode(layout), layout.Rotation);
            var animator = node.AddComponent<Animator>();
            animator.RuntimeAnimatorController = fingerController;
            animator.SetBool(RingGroupController.IsClose, false);

            var finger = node.AddComponent<RingGroupController>();
            finger.FingerWidth = FingerWidth;
            finger.FingerType = layout.Type;
            finger.topPoint = top.Transform;
            finger.FingerAnimator = animator;
            finger.OverrideController = new AnimatorOverrideController(fingerController, $"Finger {layout.Type}");
            finger.handMesh = mesh;

            // From just under the bottom ring to a little past the tip, in the node's frame (its origin is the
            // centre of the bottom ring).
            var bottom = -RingTemplates.RingWidth;
            var tip = layout.Length - RingTemplates.RingWidth * 0.5f + 0.1f;
            var capsule = node.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.YAxis;
            capsule.Radius = TapRadius;
            capsule.Height = tip - bottom;
            capsule.Center = new Vector3(0f, (tip + bottom) * 0.5f, 0f);

            fingers[i] = finger;
            pivots[i] = layout.Base;
            spreads[i] = layout.SpreadDegrees;
        }

        pose.Configure(mesh, handAnimator, fingers, body.Transform, pivots, spreads);
        AddHoverVeil(root, body.Transform, ringManager);
        return new HandRig(root, ringManager, handAnimator, mesh, pose, fingers, tops);
    }

    /// <summary>
    /// The faint veil the mouse's hover puts over a finger a tap would serve: a glassy capsule round the finger and its
    /// rings, outside the finger's node (a finger's children are its rings), moved onto whichever finger it lights.
    /// </summary>
    private static void AddHoverVeil(GameObject root, Transform body, RingManager ringManager)
    {
        var veil = new GameObject("HoverVeil", body);
        var bottom = -RingTemplates.RingWidth;
        var top = 2.05f;
        var radius = RingTemplates.OuterRadius + 0.05f;
        var mesh = MeshFactory.Capsule(radius, top - bottom, segments: 24, capRings: 4);
        var centre = new GameObject("Shape", veil.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, (top + bottom) * 0.5f, 0f);
        centre.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(Shader.LitTransparent, "Hover Veil") { Color = Color.White with { A = 0f } };
        material.SetFloat(Shader.SmoothnessId, 0f);
        material.SetFloat(Shader.RimStrengthId, 1.4f);
        centre.AddComponent<MeshRenderer>().SharedMaterial = material;
        veil.SetActive(false);
        root.AddComponent<FingerHighlight>().Configure(ringManager, veil.Transform, material);
    }

    /// <summary>A white cuff round the wrist and a sleeve that runs out of the picture.</summary>
    private static void AddSleeve(Transform body)
    {
        var cuff = new GameObject("Cuff", body);
        cuff.Transform.LocalPosition = new Vector3(0f, -2.3f, 0f);
        cuff.Transform.LocalScale = new Vector3(1.45f, 1f, 0.6f);
        cuff.AddComponent<MeshFilter>().Mesh = MeshFactory.Torus(1f, 0.26f, tubeSegments: 10, radialSegments: 24);
        cuff.AddComponent<MeshRenderer>().SharedMaterial = Lit("Cuff", Color.FromHex("#FFF9F0"), smoothness: 0.2f, rim: 0.3f);

        var sleeve = new GameObject("Sleeve", body);
        sleeve.Transform.LocalPosition = new Vector3(0f, -5f, 0f);
        sleeve.Transform.LocalScale = new Vector3(1.3f, 1f, 0.55f);
        sleeve.AddComponent<MeshFilter>().Mesh = MeshFactory.Cylinder(1f, 5.3f, segments: 24, caps: false);
        sleeve.AddComponent<MeshRenderer>().SharedMaterial = Lit("Sleeve", Color.FromHex("#4A5BA8"), smoothness: 0.15f, rim: 0.35f);
    }

    private static Material Lit(string name, Color colour, float smoothness, float rim)
    {
        var material = new Material(Shader.LitOpaque, name) { Color = colour };
        material.SetFloat(Shader.SmoothnessId, smoothness);
        material.SetFloat(Shader.RimStrengthId, rim);
        return material;
    }
}
