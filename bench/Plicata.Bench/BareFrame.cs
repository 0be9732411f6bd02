/*
 * Turns an engine draw list into flat vertex data and replays it through rlgl. Load expands the
 * list into three parallel vertex arrays, cut into runs that share a texture and a stencil state.
 * Draw then walks the runs: those below _sceneRuns under the baked camera matrix with stencil
 * masking, the rest in window pixels. Load has to come before Draw, which reads no draw items and
 * so can repeat the same frame. Each item is added in a fixed order: Reserve makes room, the
 * vertices are written, and AddRun closes the range from the vertex count.
 */
using System.Numerics;
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Plicata.Bench;

/// <summary>
/// One frame of the engine's draw list baked into flat arrays, drawn again with bare rlgl calls: the scene's
/// meshes in world space with their textures, colours and stencil masks through the camera's projection, then the
/// screen's textured quads (the UI's pictures and plates) in window pixels. Text, lines and the overlay are left
/// out. Loading reuses the arrays, so after the first frames neither loading nor drawing allocates.
/// </summary>
internal sealed class BareFrame
{
    private static readonly int[] QuadCorners = [0, 1, 2, 0, 2, 3];

    /// <summary>
    /// Positions, UVs and colours share one index, so Reserve must grow the three arrays together.
    /// </summary>
    private Vector3[] _positions = new Vector3[4096];
    private Vector2[] _uv = new Vector2[4096];
    private RlColor[] _colors = new RlColor[4096];
    private Run[] _runs = new Run[256];
    private int _vertexCount;
    private int _runCount;
    /// <summary>
    /// Number of runs closed when the scene pass ended; Draw splits its two loops here. It is 0
    /// when the list has no camera.
    /// </summary>
    private int _sceneRuns;
    private Matrix4x4 _projection;
    private RlColor _clear;
    private bool _hasCamera;

    // Consecutive triangles of one texture and one mask mode; a mask run fills the stencil for its scope.
    private struct Run
    {
        public uint Texture;
        /// <summary>
        /// Start and Count are in vertices, not triangles: a single quad has a Count of 6.
        /// </summary>
        public int Start;
        public int Count;
        /// <summary>
        /// 0 draws unmasked, 1 keeps the pixels inside the mask, 2 those outside it. Draw compares
        /// it with its own stencil state.
        /// </summary>
        public int MaskMode;
        public int MaskScope;
        public bool IsMask;
    }

    /// <summary>Bakes <paramref name="list"/>, whose textures must be on the GPU while this frame is drawn.</summary>
    public void Load(DrawList list)
    {
        // Only the counters are reset. Old entries stay in the arrays beyond them, and Draw reads
        // no further than the runs reach.
        _vertexCount = 0;
        _runCount = 0;
        _hasCamera = list.HasCamera;
        // System.Numerics multiplies row vectors while raylib's matrices are laid out for column
        // vectors, hence the transpose.
        _projection = Matrix4x4.Transpose(list.ViewProjection);
        _clear = ToRl(list.ClearColor);
        var items = list.Items;
        var i = 0;
        if (_hasCamera)
        {
            // The scope whose masks were baked last. Masks go in just before the first masked item
            // of a scope: items of scopes 3, 3, 5 bake the masks of 3 once, then those of 5.
            // Coming back to 3 bakes them again, as the stencil is cleared between scopes.
            var scopeFilled = -1;
            // Stops at the first item outside the scene layer, and i carries on into the screen
            // loop below. This relies on scene items standing first in the list.
            for (; i < items.Length && items[i].Layer == DrawLayer.Scene; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Kind != DrawKind.Mesh || item.Vertices == null || item.Uv == null || item.Triangles == null)
                {
                    continue;
                }
                var mode = item.MaskInteraction switch
                {
                    SpriteMaskInteraction.VisibleInsideMask => 1,
                    SpriteMaskInteraction.VisibleOutsideMask => 2,
                    _ => 0,
                };
                if (mode != 0 && item.MaskScope != scopeFilled)
                {
                    scopeFilled = item.MaskScope;
                    foreach (ref readonly var mask in list.Masks)
                    {
                        if (mask.MaskScope == scopeFilled && mask.Vertices != null && mask.Uv != null && mask.Triangles != null)
                        {
                            AddMesh(in mask, 0, scopeFilled, isMask: true);
                        }
                    }
                }
                AddMesh(in item, mode, item.MaskScope, isMask: false);
            }
        }
        _sceneRuns = _runCount;
        for (; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Without a camera the loop above never ran, so scene items turn up here and are
            // passed over.
            if (item.Kind != DrawKind.Quad || item.Layer == DrawLayer.Scene)
            {
                continue;
            }
            var start = _vertexCount;
            // Put does no bounds check, so the room for both triangles must exist before the first
            // call.
            Reserve(6);
            var c = ToRl(item.Color);
            var uv = item.UvRect;
            ReadOnlySpan<Vector2> corners = [item.P0, item.P1, item.P2, item.P3];
            ReadOnlySpan<Vector2> st = [new(uv.xMin, uv.yMin), new(uv.xMax, uv.yMin), new(uv.xMax, uv.yMax), new(uv.xMin, uv.yMax)];
            // Two triangles, 0-1-2 and 0-2-3, in the order the game's backend draws a quad.
            foreach (var k in QuadCorners)
            {
                Put(corners[k], st[k].X, st[k].Y, c);
            }
            AddRun(TextureId(item.Texture), start, 0, 0, false);
        }
    }

    /// <summary>
    /// Expands indexed triangles into one vertex per index, so a mesh of 4 vertices and 6 indices
    /// takes 6 entries. The callers have already checked that vertices, UVs and triangles are not
    /// null.
    /// </summary>
    private void AddMesh(in DrawItem item, int mode, int scope, bool isMask)
    {
        var triangles = item.Triangles!;
        var start = _vertexCount;
        Reserve(triangles.Length);
        var c = ToRl(isMask ? Plicata.Engine.Rendering.Color.White : item.Color);
        foreach (var index in triangles)
        {
            var v = item.Vertices![index];
            // World positions are computed here, which lets items with different transforms share
            // a run and lets Draw use an identity model view.
            _positions[_vertexCount] = Vector3.Transform(new Vector3(v.X, v.Y, 0f), item.Transform);
            var st = item.Uv![index] + item.UvOffset;
            _uv[_vertexCount] = new Vector2(st.X, 1f - st.Y);
            _colors[_vertexCount] = c;
            _vertexCount++;
        }
        AddRun(TextureId(item.Texture), start, mode, scope, isMask);
    }

    private void Put(Vector2 p, float u, float v, RlColor c)
    {
        _positions[_vertexCount] = new Vector3(p, 0f);
        _uv[_vertexCount] = new Vector2(u, 1f - v);
        _colors[_vertexCount] = c;
        _vertexCount++;
    }

    /// <summary>
    /// Closes the vertices written since start. If they directly follow the last run and agree in
    /// texture, mask mode and scope, that run grows instead: a run of 6 vertices from 0 and 3 more
    /// from 6 become one of 9. Mask runs neither grow nor extend others.
    /// </summary>
    private void AddRun(uint texture, int start, int mode, int scope, bool isMask)
    {
        if (_runCount > 0 && !isMask)
        {
            ref var last = ref _runs[_runCount - 1];
            if (!last.IsMask && last.Texture == texture && last.MaskMode == mode && last.MaskScope == scope && last.Start + last.Count == start)
            {
                last.Count += _vertexCount - start;
                return;
            }
        }
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }
        _runs[_runCount++] = new Run { Texture = texture, Start = start, Count = _vertexCount - start, MaskMode = mode, MaskScope = scope, IsMask = isMask };
    }

    private void Reserve(int more)
    {
        if (_vertexCount + more <= _positions.Length)
        {
            return;
        }
        // Doubling keeps regrowth rare, and the second operand covers a large mesh: with 4096
        // slots, 4000 used and 6000 wanted, the size becomes 10000 rather than 8192.
        var size = Math.Max(_positions.Length * 2, _vertexCount + more);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uv, size);
        Array.Resize(ref _colors, size);
    }

    private static uint TextureId(Texture? texture) =>
        texture?.BackendHandle is Texture2D gpu ? gpu.Id : Rlgl.GetTextureIdDefault();

    /// <summary>Draws the baked frame and presents it, as one frame of a bare Raylib program.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (_hasCamera)
        {
            // rlgl applies matrices when a batch is flushed, so whatever is queued must go out
            // before they change.
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            // What the GL stencil is set up for now: 0 off, 1 or 2 testing as in MaskMode, -1
            // writing masks.
            var stencil = 0;
            for (var r = 0; r < _sceneRuns; r++)
            {
                ref readonly var run = ref _runs[r];
                if (!GlStencil.Available && (run.IsMask || run.MaskMode != 0))
                {
                    // As the game's backend: masked sprites unclipped where GL offers no stencil calls.
                    if (!run.IsMask)
                    {
                        Triangles(in run);
                    }
                    continue;
                }
                // Queued triangles would otherwise be drawn with the stencil state set below. Runs
                // of an unchanged mode skip the flush and stay in one batch.
                if (run.IsMask || run.MaskMode != stencil)
                {
                    Rlgl.DrawRenderBatchActive();
                }
                if (run.IsMask)
                {
                    // Only the stencil takes the mask's triangles.
                    if (stencil != -1)
                    {
                        GlStencil.Enable();
                        GlStencil.ClearToZero();
                        stencil = -1;
                    }
                    GlStencil.WriteMask(0xFF);
                    GlStencil.Func(GlStencil.Always, 1);
                    GlStencil.Op(GlStencil.Replace);
                    Rlgl.ColorMask(false, false, false, false);
                    Triangles(in run);
                    // The mask must reach the GPU while colour writes are off, or its triangles
                    // would show on screen.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(true, true, true, true);
                    continue;
                }
                if (run.MaskMode != stencil)
                {
                    if (run.MaskMode == 0)
                    {
                        GlStencil.Disable();
                    }
                    else
                    {
                        GlStencil.Enable();
                        // Testing must not alter the mask, so writes are blocked. Mask pixels hold
                        // 1: mode 1 passes where the value equals 1, mode 2 where it differs.
                        GlStencil.WriteMask(0);
                        GlStencil.Func(run.MaskMode == 1 ? GlStencil.Equal : GlStencil.NotEqual, 1);
                        GlStencil.Op(GlStencil.Keep);
                    }
                    stencil = run.MaskMode;
                }
                Triangles(in run);
            }
            // The last scene triangles still need the camera matrices and the stencil test, so
            // they go out before both are undone.
            Rlgl.DrawRenderBatchActive();
            if (stencil != 0)
            {
                GlStencil.Disable();
            }
            Rlgl.SetTexture(0);
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
        for (var r = _sceneRuns; r < _runCount; r++)
        {
            Triangles(in _runs[r]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndDrawing();
    }

    private void Triangles(in Run run)
    {
        // Splits a run into pieces of at most 768 vertices, a multiple of three, so no triangle is
        // cut. A run of 1800 goes out as 768, 768 and 264.
        for (var start = run.Start; start < run.Start + run.Count; start += 3 * 256)
        {
            var count = Math.Min(3 * 256, run.Start + run.Count - start);
            // Flushes first if the piece would not fit in the batch, which has to happen outside
            // Begin and End.
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(run.Texture);
            Rlgl.Begin(DrawMode.Triangles);
            // Begin can open a new draw call with the default texture when the draw mode changes,
            // so the texture is set again after it.
            Rlgl.SetTexture(run.Texture);
            for (var i = start; i < start + count; i++)
            {
                var c = _colors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(_uv[i].X, _uv[i].Y);
                Rlgl.Vertex3f(_positions[i].X, _positions[i].Y, _positions[i].Z);
            }
            Rlgl.End();
        }
    }

    private static RlColor ToRl(Plicata.Engine.Rendering.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Values outside 0 to 1 are clamped: 1.2 gives 306 and ends as 255, while 0.5 gives 127.5 and
    /// rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
