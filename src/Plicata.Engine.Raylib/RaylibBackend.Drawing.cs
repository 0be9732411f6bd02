/*
 * Turns one frame's draw list into rlgl and Raylib calls. Render draws the leading run of scene
 * meshes through the camera's matrix, then the remaining items in window pixels, then takes any
 * requested screenshot and shows the frame. Masked sprites are clipped with the stencil: before
 * each mesh, SetMaskMode compares the wanted mode and scope with the state fields and touches GL
 * only on a change. Since rlgl queues vertices and draws them later, the batch is flushed before
 * such a change, or meshes already queued would be drawn under the new state.
 */
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Raylib_cs;
using EngineColor = Plicata.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Plicata.Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>
    /// Only texels at or above the cutoff survive to mark the stencil: with a cutoff of 0.5, alpha
    /// 0.5 marks and 0.49 is discarded. The test reads the texture's own alpha, before any tint.
    /// </summary>
    private const string MaskFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < cutoff) discard;
            finalColor = texel * fragColor * colDiffuse;
        }
        """;

    private Shader _maskShader;
    private int _cutoffLocation = -1;
    private bool _maskShaderLoaded;
    /// <summary>
    /// The scope whose masks the stencil holds. -1 means none yet in this frame, so a real scope
    /// must not use that number.
    /// </summary>
    private int _stencilScope;
    /// <summary>
    /// The test in force: 0 for none, 1 to draw inside the masks, 2 to draw outside them.
    /// </summary>
    private int _stencilMode;
    /// <summary>
    /// The scope of the item that last changed the mode. Unmasked items overwrite it but leave
    /// _stencilScope alone, so masked, unmasked, masked within one scope fills the stencil once.
    /// </summary>
    private int _modeScope;
    private bool _warnedNoStencil;

    /// <summary>Draws one frame: the world's draw list through the camera, then the UI, overlay and GUI in window pixels.</summary>
    public void Render(World world)
    {
        var list = world.BuildDrawList();
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(list.ClearColor));
        // Painter's order: no depth test, and both faces of a turning sprite are seen.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var items = list.Items;
        var i = 0;
        if (list.HasCamera)
        {
            i = DrawScene(list, items);
        }
        // Without a camera i is still 0, and this passes over the scene items undrawn. After
        // DrawScene it stops at once.
        while (i < items.Length && items[i].Layer == DrawLayer.Scene)
        {
            i++;
        }
        for (; i < items.Length; i++)
        {
            DrawScreenItem(in items[i]);
        }
        // Queued items must reach the framebuffer before the screenshot reads it and before
        // culling is turned back on.
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null)
        {
            WriteScreenshot(_screenshotPath);
            _screenshotPath = null;
        }
        Rlgl.EnableBackfaceCulling();
        // Measured before EndDrawing, whose wait for vsync or the target rate would otherwise
        // count as work. Until WaitForNextFrame has run, _lastFrameAt is negative and the frame is
        // not busy.
        var busy = _lastFrameAt >= 0 && (_clock.Elapsed.TotalSeconds - _lastFrameAt) * 1000 > RaylibTextures.BusyFrameMs;
        RL.EndDrawing();
        _textures.EndFrame(busy);
        if (!_drewFirstFrame)
        {
            _drewFirstFrame = true;
            RaylibLogBridge.KeepWarningsOnly();
        }
    }

    private bool _drewFirstFrame;

    /// <summary>Draws the scene's meshes with the camera's projection; returns the index of the first item after them.</summary>
    private int DrawScene(DrawList list, ReadOnlySpan<DrawItem> items)
    {
        // Whatever is already queued belongs to the old matrices, so it is drawn before they are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // The engine's matrix already puts the camera's right vector on the right of the window, so looking along
        // +z shows +x on the right; rlgl wants it in column-vector order.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(list.ViewProjection));
        // Identity, because DrawMesh applies each item's transform on the CPU and the projection
        // already contains the view.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Masks may have moved since the last frame, so its stencil contents must not be reused
        // even when a scope number matches.
        _stencilScope = -1;
        _stencilMode = 0;
        _modeScope = -1;
        var i = 0;
        for (; i < items.Length && items[i].Layer == DrawLayer.Scene; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != DrawKind.Mesh)
            {
                continue;
            }
            SetMaskMode(list, in item);
            DrawMesh(in item, item.Color);
        }
        // The last meshes must be drawn while the camera's matrices and the stencil test still
        // apply.
        Rlgl.DrawRenderBatchActive();
        if (_stencilMode != 0)
        {
            GlStencil.Disable();
            _stencilMode = 0;
        }
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        return i;
    }

    /// <summary>
    /// Brings the stencil test to what the item needs before its mesh is queued. An unchanged state
    /// returns early, which lets neighbouring meshes share a batch; the scope does not matter in
    /// mode 0, where nothing is tested.
    /// </summary>
    private void SetMaskMode(DrawList list, in DrawItem item)
    {
        var mode = item.MaskInteraction switch
        {
            SpriteMaskInteraction.VisibleInsideMask => 1,
            SpriteMaskInteraction.VisibleOutsideMask => 2,
            _ => 0,
        };
        if (mode == _stencilMode && (mode == 0 || item.MaskScope == _modeScope))
        {
            return;
        }
        if (!GlStencil.Available)
        {
            if (mode != 0 && !_warnedNoStencil)
            {
                _warnedNoStencil = true;
                Log.Warning("Masked sprites are drawn unclipped: this GL context offers no stencil calls.");
            }
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (mode == 0)
        {
            GlStencil.Disable();
        }
        else
        {
            // Going from inside to outside the same scope changes only the comparison; the filled
            // stencil is reused.
            if (item.MaskScope != _stencilScope)
            {
                FillStencil(list, item.MaskScope);
                _stencilScope = item.MaskScope;
            }
            GlStencil.Enable();
            // Sprites only read the stencil, so that drawing one cannot alter the mask for the
            // next.
            GlStencil.WriteMask(0);
            GlStencil.Func(mode == 1 ? GlStencil.Equal : GlStencil.NotEqual, 1);
            GlStencil.Op(GlStencil.Keep);
        }
        _stencilMode = mode;
        _modeScope = item.MaskScope;
    }

    /// <summary>Writes 1 into the stencil wherever a mask of <paramref name="scope"/> covers, touching no colour.</summary>
    private unsafe void FillStencil(DrawList list, int scope)
    {
        EnsureMaskShader();
        GlStencil.Enable();
        GlStencil.ClearToZero();
        GlStencil.WriteMask(0xFF);
        // Always with Replace writes 1 for each fragment the shader keeps, so overlapping masks of
        // a scope act as their union.
        GlStencil.Func(GlStencil.Always, 1);
        GlStencil.Op(GlStencil.Replace);
        Rlgl.ColorMask(false, false, false, false);
        RL.BeginShaderMode(_maskShader);
        // NaN differs from every number, so the first mask always sets the uniform.
        var lastCutoff = float.NaN;
        foreach (ref readonly var mask in list.Masks)
        {
            if (mask.MaskScope != scope)
            {
                continue;
            }
            if (mask.AlphaCutoff != lastCutoff)
            {
                // A uniform applies to a whole batch when it is drawn, so masks queued with the
                // previous cutoff go out first. Cutoffs 0.2, 0.2, 0.5 set it twice.
                Rlgl.DrawRenderBatchActive();
                var cutoff = mask.AlphaCutoff;
                RL.SetShaderValue(_maskShader, _cutoffLocation, &cutoff, ShaderUniformDataType.Float);
                lastCutoff = cutoff;
            }
            DrawMesh(in mask, EngineColor.White);
        }
        // The last masks must be drawn before colour writes return, or they would show on screen.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Loads the shader on the first stencil fill, so a game without masks never compiles it. The
    /// flag is set before loading, so the load is not repeated for later fills.
    /// </summary>
    private unsafe void EnsureMaskShader()
    {
        if (_maskShaderLoaded)
        {
            return;
        }
        _maskShaderLoaded = true;
        // The native loader reads a C string, hence the closing zero byte; the null passed beside
        // it selects Raylib's default vertex shader.
        var bytes = System.Text.Encoding.UTF8.GetBytes(MaskFragmentShader + "\0");
        fixed (byte* fs = bytes)
        {
            _maskShader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        }
        _cutoffLocation = RL.GetShaderLocation(_maskShader, "cutoff");
    }

    /// <summary>
    /// Needs the GL context, so Dispose calls it before closing the window.
    /// </summary>
    private void UnloadMaskShader()
    {
        if (_maskShaderLoaded && _maskShader.Id != 0)
        {
            RL.UnloadShader(_maskShader);
        }
        _maskShaderLoaded = false;
    }

    /// <summary>
    /// Queues a mesh under whatever matrices, shader and stencil state the caller has set; both
    /// sprites and masks come through here. Each index must be valid in both the vertex and the uv
    /// array.
    /// </summary>
    private void DrawMesh(in DrawItem item, EngineColor color)
    {
        var vertices = item.Vertices;
        var uv = item.Uv;
        var triangles = item.Triangles;
        if (vertices == null || uv == null || triangles == null || triangles.Length == 0)
        {
            return;
        }
        var textureId = _textures.IdOf(item.Texture);
        // Makes room before Begin, so the batch is not flushed partway through a mesh. Each index
        // sends its own vertex: a quad with 4 vertices and 6 indices needs room for 6.
        Rlgl.CheckRenderBatchLimit(triangles.Length);
        BeginTriangles(textureId);
        var c = RaylibTextures.Tint(item.Texture, ToRl(color));
        var m = item.Transform;
        var offset = item.UvOffset;
        for (var t = 0; t < triangles.Length; t++)
        {
            var index = triangles[t];
            var v = vertices[index];
            var p = Vector3.Transform(new Vector3(v.X, v.Y, 0f), m);
            var st = uv[index] + offset;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Engine v runs up from the image's bottom; the uploaded rows start at its top.
            Rlgl.TexCoord2f(st.X, 1f - st.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Draws one item in window pixels; a kind without a case, such as a mesh, draws nothing.
    /// </summary>
    private unsafe void DrawScreenItem(in DrawItem item)
    {
        switch (item.Kind)
        {
            case DrawKind.Quad:
                {
                    var textureId = _textures.IdOf(item.Texture);
                    Rlgl.CheckRenderBatchLimit(6);
                    BeginTriangles(textureId);
                    var c = RaylibTextures.Tint(item.Texture, ToRl(item.Color));
                    var uv = item.UvRect;
                    // Two triangles, P0 P1 P2 and P0 P2 P3, share the diagonal. P0 takes the low
                    // corner of the uv rectangle and P2 the high one.
                    Vertex(item.P0, uv.xMin, uv.yMin, c);
                    Vertex(item.P1, uv.xMax, uv.yMin, c);
                    Vertex(item.P2, uv.xMax, uv.yMax, c);
                    Vertex(item.P0, uv.xMin, uv.yMin, c);
                    Vertex(item.P2, uv.xMax, uv.yMax, c);
                    Vertex(item.P3, uv.xMin, uv.yMax, c);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                }
            case DrawKind.Text:
                DrawText(in item);
                break;
            case DrawKind.Line:
                RL.DrawLineEx(item.P0, item.P1, item.Width, ToRl(item.Color));
                break;
            case DrawKind.Disc:
                // Width is the radius here, held to at least one pixel so that a tiny disc stays
                // visible.
                RL.DrawCircleV(item.P0, Math.Max(1f, item.Width), ToRl(item.Color));
                break;
            case DrawKind.Icon:
                RL.DrawCircleV(item.P0, item.Width, ToRl(item.Color));
                RL.DrawCircleLinesV(item.P0, item.Width, new RlColor(0, 0, 0, 200));
                if (!string.IsNullOrEmpty(item.Text))
                {
                    var font = _fonts.Get(item.Font, item.FontSize);
                    fixed (byte* text = _fonts.Utf8(item.Text))
                    {
                        // The label starts 4 pixels past the rim and is centred on the icon's
                        // height: radius 10 and font size 16 put its top left 14 right of and 8
                        // above the centre.
                        RL.DrawTextEx(font, (sbyte*)text, item.P0 + new Vector2(item.Width + 4f, -item.FontSize * 0.5f), item.FontSize, 0f, ToRl(item.Color));
                    }
                }
                break;
        }
    }

    private unsafe void DrawText(in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.5f)
        {
            return;
        }
        var font = _fonts.Get(item.Font, item.FontSize);
        fixed (byte* text = _fonts.Utf8(item.Text))
        {
            var measured = RL.MeasureTextEx(font, (sbyte*)text, item.FontSize, 0f);
            // The alignment's number is row times 3 plus column: 5 gives column 2, row 1, the
            // right edge at middle height. In a box 200 wide, text 80 wide is shifted by 0, 60 or
            // 120.
            var column = (int)item.Alignment % 3;
            var row = (int)item.Alignment / 3;
            var offset = new Vector2(
                column == 0 ? 0f : column == 1 ? (item.Size.X - measured.X) * 0.5f : item.Size.X - measured.X,
                row == 0 ? 0f : row == 1 ? (item.Size.Y - measured.Y) * 0.5f : item.Size.Y - measured.Y);
            // The origin is the point within the text that lands on P3 and that it turns about.
            // Negating the offset makes the text turn with its box around P3 instead of around its
            // own corner.
            RL.DrawTextPro(font, (sbyte*)text, item.P3, -offset, item.Rotation, item.FontSize, 0f, ToRl(item.Color));
        }
    }

    /// <summary>
    /// Starts triangles with a texture. rlgl opens a new draw call on a texture change without setting its mode,
    /// and on a mode change resets its texture, so the texture is set on both sides of Begin.
    /// </summary>
    private static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    /// <summary>
    /// rlgl gives each vertex the colour and texture coordinate current at that moment, so both are
    /// set before the position.
    /// </summary>
    private static void Vertex(Vector2 p, float u, float v, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds, then clamps, so values out of range saturate instead of wrapping: 0.5 gives 128, 1.2
    /// gives 255 and -0.1 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
