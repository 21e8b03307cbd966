/*
 * Builds twelve bare ring templates in code and registers each one in the given world's resources,
 * so ring code can look them up by path. Both materials are made once and shared by all the
 * levels, so a change made to either shows on every ring.
 */
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests;

/// <summary>Ring templates for levels 0 to 11 without the real meshes: a model, an ice parent with one shard.</summary>
internal static class BareRingTemplates
{
    public static void Register(World world)
    {
        var material = new Material(Shader.LitOpaque, "ring");
        var selected = new Material(Shader.LitOpaque, "selected");
        for (var level = 0; level <= 11; level++)
        {
            var template = world.CreateTemplate($"Ring {level}");
            var ring = template.AddComponent<global::Game.Ring.Ring>();
            ring.RingLevel = level;
            ring.RingWidth = 0.25f;
            ring.selectedMat = selected;
            var model = new GameObject("Model", template.Transform);
            model.AddComponent<MeshFilter>();
            model.AddComponent<MeshRenderer>().SharedMaterial = material;
            ring.ringModel = model.Transform;
            var ice = new GameObject("Ice", template.Transform);
            new GameObject("Shard", ice.Transform);
            ring.IceCellsParent = ice.Transform;
            // The key pads the level to two digits, so level 3 is registered under a path ending
            // in /03 and level 11 under /11.
            world.Resources.Register($"{RingManager.RingTemplatesPath}/{level:00}", ring);
        }
    }
}
