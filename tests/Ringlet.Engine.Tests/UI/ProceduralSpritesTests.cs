/*
 * Races eight parallel readers against a background painting of one lazily made sprite, then
 * compares what they got. The factory counts its own runs, so a second painting shows in the
 * count.
 */
namespace Ringlet.Engine.Tests.UI;

public sealed class ProceduralSpritesTests
{
    [Fact]
    public void Sprites_painted_on_workers_while_other_threads_ask_for_them_are_made_once_and_whole()
    {
        var painted = 0;
        var sprite = new Lazy<Sprite>(() =>
        {
            Interlocked.Increment(ref painted);
            return ProceduralSprites.CreateRoundedRectangle(64, 20, 24);
        });

        ProceduralSprites.PaintInBackground([sprite]);
        var seen = new Sprite[8];
        Parallel.For(0, seen.Length, i => seen[i] = sprite.Value);
        // Queuing a sprite that already has its value must not run the factory again.
        ProceduralSprites.PaintInBackground([sprite]);

        Assert.Equal(1, Volatile.Read(ref painted));
        Assert.All(seen, s => Assert.Same(sprite.Value, s));
        // The centre is painted white and opaque: nobody got a half-made picture.
        Assert.Equal(Color.White, sprite.Value.Texture.GetPixel(32, 32));
    }
}
