/*
 * Draws particle systems as camera-facing quads through rlgl's immediate mode. The constructor
 * bakes one soft disc texture; each Draw opens 3D mode, runs DrawPass for discs and then for
 * squares, and closes the mode again. DrawPass picks the systems of its shape, brings their
 * particles into world space and hands each to Quad, which emits four corners through Vertex.
 * LastCount is zeroed by Draw and raised in DrawPass, so an early return leaves it at 0.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Draws every live particle as a quad facing the camera, in one immediate-mode batch per picture
/// (soft disc, plain square), alpha blended, depth tested but not written.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private const int DiscSize = 64;

    private Texture2D _disc;
    private bool _disposed;

    /// <summary>Needs an open window (it makes the disc texture).</summary>
    public ParticleDrawer()
    {
        var image = Rl.GenImageGradientRadial(DiscSize, DiscSize, 0.35f, new Raylib_cs.Color(255, 255, 255, 255),
            new Raylib_cs.Color(255, 255, 255, 0));
        _disc = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Quads drawn in the last frame.</summary>
    public int LastCount { get; private set; }

    public void Draw(IReadOnlyList<ParticleSystem> systems, Camera3D view, Vector3 right, Vector3 up)
    {
        LastCount = 0;
        if (!AnyParticles(systems))
            return;

        Rl.BeginMode3D(view);
        Rlgl.DisableDepthMask();
        // With culling off, the winding of a quad does not matter, so a mirrored right/up pair
        // still shows.
        Rlgl.DisableBackfaceCulling();
        DrawPass(systems, ParticleRenderShape.Disc, _disc.Id, right, up);
        DrawPass(systems, ParticleRenderShape.Square, Rlgl.GetTextureIdDefault(), right, up);

        // State changes are immediate but the batch is drawn later: flush before restoring them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rl.EndMode3D();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Rl.UnloadTexture(_disc);
    }

    public static bool AnyParticles(IReadOnlyList<ParticleSystem> systems)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i].ParticleCount > 0)
                return true;
        }
        return false;
    }

    private void DrawPass(IReadOnlyList<ParticleSystem> systems, ParticleRenderShape shape, uint texture, Vector3 right, Vector3 up)
    {
        var begun = false;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.RenderShape != shape || system.ParticleCount == 0)
                continue;
            // Begin waits for the first matching system, so a shape nobody uses opens no batch;
            // the same flag decides whether End runs.
            if (!begun)
            {
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture);
                begun = true;
            }

            var tint = system.Material?.Color ?? Engine.Mathematics.Color.White;
            var local = system.Main.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            foreach (ref readonly var p in system.Particles)
            {
                // Only the position goes through the matrix: a scaled transform spreads local
                // particles apart but does not enlarge them.
                var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var c = p.Color;
                var color = new Engine.Mathematics.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A).ToRaylib();
                // Tested after tinting and conversion to bytes, so a particle whose alpha comes
                // out as 0 is neither drawn nor counted.
                if (color.A == 0 || p.Size <= 0)
                    continue;
                Quad(position, p.Size * 0.5f, p.Rotation * MathUtil.Deg2Rad, right, up, color);
                LastCount++;
            }
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Quad(Vector3 centre, float half, float roll, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        var (sin, cos) = MathF.SinCos(roll);
        // Turns the two axes by roll: at 0 degrees a is right * half and b is up * half; at 90
        // degrees a is up * half and b is -right * half.
        var a = (right * cos + up * sin) * half;
        var b = (up * cos - right * sin) * half;
        // Flushes a nearly full batch before the first corner, so a quad is not split between two
        // batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(centre - a - b, 0, 1);
        Vertex(centre + a - b, 1, 1);
        Vertex(centre + a + b, 1, 0);
        Vertex(centre - a + b, 0, 0);
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        // rlVertex3f stores the current texture coordinate with the vertex, so the coordinate has
        // to be set first.
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
