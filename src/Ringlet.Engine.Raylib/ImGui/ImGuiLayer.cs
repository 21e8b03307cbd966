using System.Numerics;
using System.Runtime.CompilerServices;
using ImGuiNET;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Dear ImGui on raylib: input from raylib into ImGui, and ImGui's draw lists back out as rlgl
/// triangles. The native library aborts the process on a failed assert (no exception), so this
/// class keeps the calls in the order it wants: context first, a positive frame time, NewFrame
/// before Render.
/// <para>
/// Usage: create after the window opens (<c>window.Track(new ImGuiLayer(font.SourcePath))</c>, so
/// its font texture is freed before the window closes). Each frame: <c>NewFrame(dt)</c> before any
/// <c>ImGui.*</c> call, read <see cref="WantCaptureMouse"/> / <see cref="WantCaptureKeyboard"/> to
/// keep the game from reacting to clicks and keys meant for ImGui, and <c>Render()</c> last, after
/// everything else is drawn.
/// </para>
/// </summary>
public sealed unsafe class ImGuiLayer : IDisposable
{
    private const float MinDeltaTime = 1e-4f;

    private readonly IntPtr _context;
    private readonly bool[] _keyDown = new bool[ImGuiKeyMap.Pairs.Length];
    private Texture2D _fontTexture;
    private bool _inFrame;
    private bool _focused = true;
    private bool _ctrl, _shift, _alt, _super;
    private bool _disposed;

    /// <summary>Needs an open window. <paramref name="fontPath"/> null (or missing) uses ImGui's own font.</summary>
    public ImGuiLayer(string? fontPath = null, float fontSize = 15f)
    {
        _context = ImGuiNET.ImGui.CreateContext();
        ImGuiNET.ImGui.SetCurrentContext(_context);
        var io = ImGuiNET.ImGui.GetIO();

        // No imgui.ini next to the executable.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;

        // A missing font file is an assert (process abort) inside ImGui: check before asking.
        if (fontPath is not null && File.Exists(fontPath))
        {
            io.Fonts.AddFontFromFileTTF(fontPath, fontSize);
        }
        else
        {
            io.Fonts.AddFontDefault();
        }

        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out var width, out var height, out _);
        var image = new Raylib_cs.Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _fontTexture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(_fontTexture, TextureFilter.Bilinear);
        io.Fonts.SetTexID((IntPtr)_fontTexture.Id);
        io.Fonts.ClearTexData();

        ImGuiNET.ImGui.StyleColorsDark();
        var style = ImGuiNET.ImGui.GetStyle();
        style.WindowRounding = 6f;
        style.FrameRounding = 4f;
        style.GrabRounding = 4f;
    }

    // Not inlined: the host's input code asks these only when a layer exists, and an inlined copy would load the
    // ImGui assemblies into every game that never opens a panel (bench memory).
    /// <summary>True when the pointer is over an ImGui window (or dragging one): the game should ignore the mouse.</summary>
    public bool WantCaptureMouse
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => ImGuiNET.ImGui.GetIO().WantCaptureMouse;
    }

    /// <summary>True when an ImGui widget has keyboard focus: the game should ignore keys.</summary>
    public bool WantCaptureKeyboard
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => ImGuiNET.ImGui.GetIO().WantCaptureKeyboard;
    }

    /// <summary>Feeds this frame's input and starts an ImGui frame; ImGui calls are valid until <see cref="Render"/>.</summary>
    public void NewFrame(float deltaTime)
    {
        Span<int> typed = stackalloc int[32];
        var count = 0;
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (count < typed.Length)
            {
                typed[count++] = c;
            }
        }

        NewFrame(deltaTime, typed[..count]);
    }

    /// <summary>
    /// As <see cref="NewFrame(float)"/>, with the characters typed this frame given by the caller
    /// (raylib's character queue can be read only once, and the host shares it with the game).
    /// </summary>
    public void NewFrame(float deltaTime, ReadOnlySpan<int> typed)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ImGuiNET.ImGui.SetCurrentContext(_context);
        if (_inFrame)
        {
            ImGuiNET.ImGui.EndFrame();
        }

        var io = ImGuiNET.ImGui.GetIO();
        var screen = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        io.DisplaySize = Vector2.Max(screen, Vector2.Zero);
        io.DisplayFramebufferScale = screen.X > 0 && screen.Y > 0
            ? new Vector2(Rl.GetRenderWidth() / screen.X, Rl.GetRenderHeight() / screen.Y)
            : Vector2.One;

        // A zero (or NaN) frame time is an assert inside ImGui.
        io.DeltaTime = deltaTime > MinDeltaTime ? deltaTime : MinDeltaTime;

        FeedInput(io, typed);
        ImGuiNET.ImGui.NewFrame();
        _inFrame = true;
    }

    /// <summary>Draws the frame's ImGui windows over everything drawn so far.</summary>
    public void Render()
    {
        if (!_inFrame)
        {
            return;
        }

        ImGuiNET.ImGui.SetCurrentContext(_context);
        ImGuiNET.ImGui.Render();
        _inFrame = false;
        RenderDrawData(ImGuiNET.ImGui.GetDrawData());
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // The texture must go while the GL context is alive; the window disposes this first.
        Rl.UnloadTexture(_fontTexture);
        ImGuiNET.ImGui.DestroyContext(_context);
    }

    private void FeedInput(ImGuiIOPtr io, ReadOnlySpan<int> typed)
    {
        var focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            io.AddFocusEvent(focused);
        }

        if (Rl.IsCursorOnScreen())
        {
            var mouse = Rl.GetMousePosition();
            io.AddMousePosEvent(mouse.X, mouse.Y);
        }
        else
        {
            io.AddMousePosEvent(-float.MaxValue, -float.MaxValue);
        }

        io.AddMouseButtonEvent(0, Rl.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Rl.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Rl.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            io.AddMouseWheelEvent(wheel.X, wheel.Y);
        }

        var pairs = ImGuiKeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            bool down = Rl.IsKeyDown(pairs[i].Raylib);
            if (down != _keyDown[i])
            {
                _keyDown[i] = down;
                io.AddKeyEvent(pairs[i].ImGui, down);
            }
        }

        UpdateModifier(io, ref _ctrl, ImGuiKey.ImGuiMod_Ctrl, KeyboardKey.LeftControl, KeyboardKey.RightControl);
        UpdateModifier(io, ref _shift, ImGuiKey.ImGuiMod_Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift);
        UpdateModifier(io, ref _alt, ImGuiKey.ImGuiMod_Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt);
        UpdateModifier(io, ref _super, ImGuiKey.ImGuiMod_Super, KeyboardKey.LeftSuper, KeyboardKey.RightSuper);

        foreach (var c in typed)
        {
            io.AddInputCharacter((uint)c);
        }
    }

    private static void UpdateModifier(ImGuiIOPtr io, ref bool state, ImGuiKey key, KeyboardKey left, KeyboardKey right)
    {
        var down = Rl.IsKeyDown(left) || Rl.IsKeyDown(right);
        if (down != state)
        {
            state = down;
            io.AddKeyEvent(key, down);
        }
    }

    private static void RenderDrawData(ImDrawDataPtr data)
    {
        if (data.NativePtr == null || data.CmdListsCount == 0)
        {
            return;
        }

        var scale = data.FramebufferScale;
        var framebufferHeight = (int)(data.DisplaySize.Y * scale.Y);

        // Flush what was drawn before us, and drop culling: ImGui does not care about winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        for (var n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            var commands = list.CmdBuffer;
            for (var c = 0; c < commands.Size; c++)
            {
                var cmd = commands[c];
                if (cmd.UserCallback != IntPtr.Zero)
                {
                    continue;
                }

                var clip = cmd.ClipRect;
                var x1 = (clip.X - data.DisplayPos.X) * scale.X;
                var y1 = (clip.Y - data.DisplayPos.Y) * scale.Y;
                var x2 = (clip.Z - data.DisplayPos.X) * scale.X;
                var y2 = (clip.W - data.DisplayPos.Y) * scale.Y;
                if (x2 <= x1 || y2 <= y1)
                {
                    continue;
                }

                // The scissor applies to whole batches: flush before moving it. GL's origin is bottom-left.
                Rlgl.DrawRenderBatchActive();
                Rlgl.Scissor((int)x1, framebufferHeight - (int)y2, (int)(x2 - x1), (int)(y2 - y1));
                DrawTriangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.TextureId);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(ImDrawVert* vertices, ushort* indices, int count, uint texture)
    {
        Rlgl.Begin(DrawMode.Triangles);

        // Begin resets the batch texture to white: set ours after it.
        Rlgl.SetTexture(texture);
        for (var i = 0; i + 2 < count; i += 3)
        {
            // Flushes a full batch while keeping the mode and texture.
            Rlgl.CheckRenderBatchLimit(3);
            for (var k = 0; k < 3; k++)
            {
                var v = vertices[indices[i + k]];
                var col = v.col;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X, v.pos.Y);
            }
        }

        Rlgl.End();
    }
}
