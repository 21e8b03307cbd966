/*
 * Records two passes of the same two draws, changes one thing between them, and checks whether the
 * records count as equal. The first record is filled before the change and the second after it,
 * with both built from the same meshes, materials and weight array. A record therefore has to
 * remember the state at the time of Add: keeping only references would make an edited object look
 * equal to itself.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.App.Tests;

/// <summary>
/// The window shows its kept picture when a pass asks for exactly what the last one drew: every change that shows
/// must make the two passes differ, and what does not show (writing a value a material already has) must not.
/// </summary>
public sealed class DrawRecordTests
{
    /// <summary>
    /// The texts also select the change in the switch. "nothing", "a draw gone" and "two draws
    /// swapped" have no case there; the last two take effect while the second record is filled.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("the same colour written again", true)]
    [InlineData("a transform moved", false)]
    [InlineData("a mesh edited in place", false)]
    [InlineData("a material's colour", false)]
    [InlineData("a material's float", false)]
    [InlineData("a material's shader", false)]
    [InlineData("a blend weight", false)]
    [InlineData("a draw gone", false)]
    [InlineData("two draws swapped", false)]
    [InlineData("an equal copy of the material", false)]
    public void A_pass_repeats_the_last_only_when_nothing_it_draws_changed(string change, bool repeats)
    {
        var ring = MeshFactory.Sphere(0.5f, 8, 4);
        var hand = MeshFactory.Sphere(1f, 8, 4);
        var gold = new Material(Shader.LitOpaque, "gold");
        var skin = new Material(Shader.LitOpaque, "skin");
        var weights = new float[] { 0f, 40f, 100f };
        var ringAt = Matrix4x4.CreateTranslation(1, 2, 3);
        var last = new DrawRecord();
        last.Add(ring, gold, ringAt, null);
        last.Add(hand, skin, Matrix4x4.Identity, weights);

        var handMaterial = skin;
        switch (change)
        {
            case "the same colour written again": gold.Color = gold.Color; break;
            case "a transform moved": ringAt.M42 += 0.001f; break;
            // No vertex is touched: the mark alone must make the passes differ.
            case "a mesh edited in place": ring.MarkModified(); break;
            case "a material's colour": gold.Color = new Color(1f, 0.8f, 0.2f); break;
            case "a material's float": gold.SetFloat(Shader.SmoothnessId, 0.42f); break;
            case "a material's shader": gold.Shader = Shader.Unlit; break;
            // The array is edited in place, so comparing array references would miss this.
            case "a blend weight": weights[1] = 41f; break;
            // The copy would look the same on screen, yet it counts as a change: another material
            // object is enough to draw again.
            case "an equal copy of the material": handMaterial = new Material(skin); break;
        }

        var next = new DrawRecord();
        if (change == "two draws swapped")
        {
            next.Add(hand, handMaterial, Matrix4x4.Identity, weights);
            next.Add(ring, gold, ringAt, null);
        }
        else
        {
            next.Add(ring, gold, ringAt, null);
            if (change != "a draw gone")
                next.Add(hand, handMaterial, Matrix4x4.Identity, weights);
        }

        // Asked in both directions because the records can differ in length. With a draw gone, the
        // shorter one matches the start of the longer, and a comparison that walks only its own
        // draws would call them equal.
        Assert.Equal(repeats, next.SameAs(last));
        Assert.Equal(repeats, last.SameAs(next));
    }
}
