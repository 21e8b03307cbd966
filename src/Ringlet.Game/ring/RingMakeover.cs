using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// Makes a used ring object over into a fresh ring of a template's level, in place: every node of its tree takes
/// the template node's placement, active flag, name, mesh, materials and effect colours, its ice pieces come back
/// and its particles are cleared; then each part keeping state of its own (<see cref="IRingPart"/>) starts over.
/// All the ring templates share one shape, so any parked ring can become any level without being rebuilt.
/// </summary>
internal static class RingMakeover
{
    /// <summary>False (nothing changed) when the ring is not of the template's shape and has to be built anew.</summary>
    public static bool Apply(Ring ring, Ring template)
    {
        if (!SameShape(ring.Transform, template.Transform))
            return false;
        Copy(ring.Transform, template.Transform);
        ring.ResetTo(template);
        return true;
    }

    /// <summary>Makes room in every particle system of a ring for a whole play (see <see cref="ParticleSystem.ReserveParticles"/>).</summary>
    public static void ReserveParticles(Transform node)
    {
        var components = node.GameObject.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is ParticleSystem system)
                system.ReserveParticles();
        }
        for (var i = 0; i < node.ChildCount; i++)
            ReserveParticles(node.GetChild(i));
    }

    // The template's components come first, in order, on every node of a clone; a ring may have gained more in
    // play (the physics bodies of thrown ice).
    private static bool SameShape(Transform node, Transform model)
    {
        if (node.ChildCount != model.ChildCount)
            return false;
        var own = node.GameObject.Components;
        var theirs = model.GameObject.Components;
        if (own.Count < theirs.Count)
            return false;
        for (var k = 0; k < theirs.Count; k++)
        {
            if (own[k].GetType() != theirs[k].GetType())
                return false;
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (!SameShape(node.GetChild(i), model.GetChild(i)))
                return false;
        }
        return true;
    }

    private static void Copy(Transform node, Transform model)
    {
        node.SetLocalPositionAndRotation(model.LocalPosition, model.LocalRotation);
        node.LocalScale = model.LocalScale;
        node.GameObject.Name = model.GameObject.Name;
        node.GameObject.SetActive(model.GameObject.ActiveSelf);

        var own = node.GameObject.Components;
        var theirs = model.GameObject.Components;
        for (var k = 0; k < own.Count; k++)
        {
            var part = own[k];
            if (k >= theirs.Count)
            {
                // Gained in play: a thrown ice piece's body rests until the piece is thrown again.
                if (part is Rigidbody body)
                    Rest(body);
                continue;
            }
            var source = theirs[k];
            part.Enabled = source.Enabled;
            switch (part)
            {
                case MeshFilter filter:
                    filter.Mesh = ((MeshFilter)source).Mesh;
                    break;
                case Renderer renderer:
                    renderer.SharedMaterial = ((Renderer)source).SharedMaterial;
                    break;
                case ParticleSystem system:
                    Recolour(system, (ParticleSystem)source);
                    break;
                case Rigidbody body:
                    Rest(body);
                    break;
            }
            if (part is IRingPart reusable)
                reusable.OnRingReused();
        }

        for (var i = 0; i < node.ChildCount; i++)
            Copy(node.GetChild(i), model.GetChild(i));
    }

    // The templates differ only in colour; the rest of an effect's settings is the same at every level.
    private static void Recolour(ParticleSystem system, ParticleSystem model)
    {
        system.Stop(withChildren: false, clear: true);
        system.Main.StartColor = model.Main.StartColor;
        system.ColorOverLifetime.Start = model.ColorOverLifetime.Start;
        system.ColorOverLifetime.End = model.ColorOverLifetime.End;
        system.Material = model.Material;
    }

    private static void Rest(Rigidbody body)
    {
        body.Enabled = false;
        body.Velocity = default;
        body.AngularVelocity = default;
    }
}
