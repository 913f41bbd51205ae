/*
 * Turns each drawing call into a DrawOp value and carries it out at once in one large switch. The
 * public methods only pack their arguments into the op's general fields, so each method and its
 * case in Execute must agree on what I0, F0, M0 and the others hold. Most go through Run; uniforms
 * call Execute directly because they also pass a pointer to their values. DrawRecording.Replay
 * feeds stored ops into the same Execute, so live and replayed frames share one path. Ops hold
 * handles to meshes, textures, shaders and fonts, not their contents, so these must still be
 * loaded at replay.
 */
using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The raylib calls a drawn frame makes, each as one <see cref="DrawOp"/> run by <see cref="Execute"/>;
/// while <see cref="Recording"/> is set they are also kept in it, so that the frame can be drawn
/// again later exactly as it was (<see cref="DrawRecording.Replay"/>).
/// </summary>
internal static unsafe class Gpu
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x00000100;
    private const int Nearest = 0x2600;

    /// <summary>The recording the calls also go into; null (the usual case) when none is being made.</summary>
    public static DrawRecording? Recording { get; set; }

    /// <summary>
    /// The matrix must already be transposed to raylib's layout. The first three maps are copied
    /// because Material only points to them: DecalPass reuses one material for all its decals, and
    /// without the copies a replay would draw each with the last one's colour and texture. Maps
    /// must hold at least three entries.
    /// </summary>
    public static void DrawMesh(Raylib_cs.Mesh mesh, Material material, in Matrix4x4 transposed) =>
        Run(new DrawOp
        {
            Code = DrawOpCode.Mesh, Mesh = mesh, Material = material, M0 = transposed,
            Map0 = material.Maps[0], Map1 = material.Maps[1], Map2 = material.Maps[2],
        });

    /// <summary>
    /// T must match type in size, since type alone decides how many 32-bit words are read: a
    /// Vector3 goes with Vec3, three words. The value is a parameter on the stack, so its address
    /// holds for the length of the call without pinning.
    /// </summary>
    public static void Uniform<T>(Shader shader, int location, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        Execute(new DrawOp { Code = DrawOpCode.Uniform, Shader = shader, I0 = location, I1 = (int)type, Count = 1 }, &value);
    }

    /// <summary>
    /// The array is pinned while GL and the recording read it. count is in values, not floats, and
    /// may be smaller than the array, but must not exceed it, as reads through the pointer are not
    /// bounds-checked. An empty or null array gives a null pointer, and then no words are recorded.
    /// </summary>
    public static void Uniforms<T>(Shader shader, int location, T[] values, ShaderUniformDataType type, int count)
        where T : unmanaged
    {
        fixed (T* p = values)
        {
            Execute(new DrawOp { Code = DrawOpCode.Uniform, Shader = shader, I0 = location, I1 = (int)type, Count = count }, p);
        }
    }

    /// <summary>
    /// Sent as given, so the caller transposes first, as DecalPass does; the camera matrices below
    /// are instead transposed in Execute.
    /// </summary>
    public static void UniformMatrix(Shader shader, int location, in Matrix4x4 m) =>
        Run(new DrawOp { Code = DrawOpCode.UniformMatrix, Shader = shader, I0 = location, M0 = m });

    /// <summary>Sends what raylib has batched so far to the GPU.</summary>
    public static void Flush() => Run(new DrawOp { Code = DrawOpCode.Flush });

    /// <summary>
    /// With the mask off, fragments are still tested against the depth buffer but leave it
    /// unchanged, which is what overlays such as decals rely on.
    /// </summary>
    public static void DepthMask(bool on) => Run(new DrawOp { Code = DrawOpCode.DepthMask, I0 = on ? 1 : 0 });

    public static void DepthTest(bool on) => Run(new DrawOp { Code = DrawOpCode.DepthTest, I0 = on ? 1 : 0 });

    public static void BackfaceCulling(bool on) => Run(new DrawOp { Code = DrawOpCode.BackfaceCulling, I0 = on ? 1 : 0 });

    public static void CullFace(int face) => Run(new DrawOp { Code = DrawOpCode.CullFace, I0 = face });

    /// <summary>
    /// Stays in force until the mode is set again, whereas BeginBlendMode is paired with
    /// EndBlendMode, which returns to raylib's alpha blending.
    /// </summary>
    public static void SetBlendMode(BlendMode mode) => Run(new DrawOp { Code = DrawOpCode.BlendMode, I0 = (int)mode });

    public static void BeginBlendMode(BlendMode mode) => Run(new DrawOp { Code = DrawOpCode.BeginBlend, I0 = (int)mode });

    public static void EndBlendMode() => Run(new DrawOp { Code = DrawOpCode.EndBlend });

    /// <summary>
    /// With blending off, source pixels replace the target's whatever their alpha; EdgeSmoothing
    /// copies its picture this way and turns blending on again afterwards.
    /// </summary>
    public static void ColorBlend(bool on) => Run(new DrawOp { Code = DrawOpCode.ColorBlend, I0 = on ? 1 : 0 });

    /// <summary>Depth pushed back (positive) or pulled forward (negative) by the polygon offset; off when <paramref name="on"/> is false.</summary>
    public static void PolygonOffset(bool on, float factor = 0f, float units = 0f) =>
        Run(new DrawOp { Code = DrawOpCode.PolygonOffset, I0 = on ? 1 : 0, F0 = factor, F1 = units });

    public static void Clear(Color color) => Run(new DrawOp { Code = DrawOpCode.Clear, Color = color });

    /// <summary>raylib's 3D mode with the camera's own projection and view in place of raylib's.</summary>
    public static void BeginCamera(in Matrix4x4 projection, in Matrix4x4 view) =>
        Run(new DrawOp { Code = DrawOpCode.BeginCamera, M0 = projection, M1 = view });

    public static void EndCamera() => Run(new DrawOp { Code = DrawOpCode.EndCamera });

    /// <summary>Replaces the camera's view inside 3D mode (a mirror image is drawn through a reflected one).</summary>
    public static void ModelView(in Matrix4x4 view) => Run(new DrawOp { Code = DrawOpCode.ModelView, M0 = view });

    /// <summary>Draws into a square depth framebuffer of <paramref name="size"/> texels seen through <paramref name="view"/> and <paramref name="projection"/>, its depth pushed back a little.</summary>
    public static void BindFramebuffer(uint fbo, int size, in Matrix4x4 view, in Matrix4x4 projection) =>
        Run(new DrawOp { Code = DrawOpCode.BindFramebuffer, I0 = (int)fbo, I1 = size, M0 = view, M1 = projection });

    /// <summary>Back to the window's framebuffer, viewport and matrices after <see cref="BindFramebuffer"/>.</summary>
    public static void UnbindFramebuffer(int width, int height) => Run(new DrawOp { Code = DrawOpCode.UnbindFramebuffer, I0 = width, I1 = height });

    /// <summary>Copies a square of depth from (x, y) of one framebuffer to the whole of another.</summary>
    public static void BlitDepth(uint from, uint to, int x, int y, int size) =>
        Run(new DrawOp { Code = DrawOpCode.Blit, I0 = (int)from, I1 = (int)to, I2 = x, I3 = y, Count = size });

    public static void ClearBuffers() => Run(new DrawOp { Code = DrawOpCode.ClearBuffers });

    public static void BeginShader(Shader shader) => Run(new DrawOp { Code = DrawOpCode.BeginShader, Shader = shader });

    public static void EndShader() => Run(new DrawOp { Code = DrawOpCode.EndShader });

    /// <summary>
    /// EndTexture goes back to the window, not to an earlier target, so these pairs do not nest.
    /// </summary>
    public static void BeginTexture(RenderTexture2D target) => Run(new DrawOp { Code = DrawOpCode.BeginTexture, Target = target });

    public static void EndTexture() => Run(new DrawOp { Code = DrawOpCode.EndTexture });

    /// <summary>
    /// A negative source height flips the picture: EdgeSmoothing passes -720 for a 720-pixel-high
    /// render texture, whose rows are stored bottom first.
    /// </summary>
    public static void TextureRec(Texture2D texture, Rectangle source, Vector2 at, Color tint) =>
        Run(new DrawOp { Code = DrawOpCode.TextureRec, Texture = texture, Rect = source, Point = at, Color = tint });

    public static void Rectangle(int x, int y, int width, int height, Color color) =>
        Run(new DrawOp { Code = DrawOpCode.Rectangle, I0 = x, I1 = y, I2 = width, I3 = height, Color = color });

    public static void RectangleRec(Rectangle r, Color color) => Run(new DrawOp { Code = DrawOpCode.RectangleRec, Rect = r, Color = color });

    public static void RectanglePro(Rectangle r, Vector2 origin, float rotation, Color color) =>
        Run(new DrawOp { Code = DrawOpCode.RectanglePro, Rect = r, Point = origin, F0 = rotation, Color = color });

    public static void RectangleRounded(Rectangle r, float roundness, int segments, Color color) =>
        Run(new DrawOp { Code = DrawOpCode.RectangleRounded, Rect = r, F0 = roundness, I0 = segments, Color = color });

    public static void CircleSector(Vector2 centre, float radius, float start, float end, int segments, Color color) =>
        Run(new DrawOp { Code = DrawOpCode.CircleSector, Point = centre, F0 = radius, F1 = start, F2 = end, I0 = segments, Color = color });

    public static void BeginScissor(int x, int y, int width, int height) =>
        Run(new DrawOp { Code = DrawOpCode.BeginScissor, I0 = x, I1 = y, I2 = width, I3 = height });

    public static void EndScissor() => Run(new DrawOp { Code = DrawOpCode.EndScissor });

    /// <summary>
    /// The op keeps a reference to the string, which cannot change, so a replay shows the text as
    /// it was at the call.
    /// </summary>
    public static void Text(Font font, string text, Vector2 at, float size, float spacing, Color color) =>
        Run(new DrawOp { Code = DrawOpCode.Text, Font = font, Text = text, Point = at, F0 = size, F1 = spacing, Color = color });

    private static void Run(in DrawOp op) => Execute(op, null);

    /// <summary>Makes the call an op stands for; <paramref name="words"/> are a uniform's values.</summary>
    internal static void Execute(in DrawOp op, void* words)
    {
        // Stored before it is carried out, with the uniform's words copied, because the pointer is
        // only good during this call. Four Vec3 values make 3 * 4 = 12 words. Replay comes through
        // here too, so replaying while Recording is set records the ops again.
        if (Recording is { } recording)
        {
            recording.Add(op, words, words is null ? 0 : WordsOf((ShaderUniformDataType)op.I1) * op.Count);
        }

        switch (op.Code)
        {
            case DrawOpCode.Mesh:
                // In a live call this writes back what is already there. In a replay it restores
                // the maps of that moment, and they stay in the material afterwards.
                op.Material.Maps[0] = op.Map0;
                op.Material.Maps[1] = op.Map1;
                op.Material.Maps[2] = op.Map2;
                Raylib.DrawMesh(op.Mesh, op.Material, op.M0);
                break;
            case DrawOpCode.Uniform:
                // The words pointer comes from the caller in a live call and from the recording's
                // own list, at op.Data, in a replay.
                Raylib.SetShaderValueV(op.Shader, op.I0, words, (ShaderUniformDataType)op.I1, op.Count);
                break;
            case DrawOpCode.UniformMatrix:
                Raylib.SetShaderValueMatrix(op.Shader, op.I0, op.M0);
                break;
            case DrawOpCode.Flush:
                // raylib queues shapes, text and textures but draws meshes at once. Without a
                // flush, queued items would appear after later meshes and under whatever state is
                // set by then.
                Rlgl.DrawRenderBatchActive();
                break;
            case DrawOpCode.DepthMask:
                // I0 carries a bool as 1 or 0, as in the other on/off cases.
                Switch(op.I0 != 0, &Rlgl.EnableDepthMask, &Rlgl.DisableDepthMask);
                break;
            case DrawOpCode.DepthTest:
                Switch(op.I0 != 0, &Rlgl.EnableDepthTest, &Rlgl.DisableDepthTest);
                break;
            case DrawOpCode.BackfaceCulling:
                Switch(op.I0 != 0, &Rlgl.EnableBackfaceCulling, &Rlgl.DisableBackfaceCulling);
                break;
            case DrawOpCode.CullFace:
                Rlgl.SetCullFace(op.I0);
                break;
            case DrawOpCode.BlendMode:
                Rlgl.SetBlendMode((BlendMode)op.I0);
                break;
            case DrawOpCode.BeginBlend:
                Raylib.BeginBlendMode((BlendMode)op.I0);
                break;
            case DrawOpCode.EndBlend:
                Raylib.EndBlendMode();
                break;
            case DrawOpCode.ColorBlend:
                Switch(op.I0 != 0, &Rlgl.EnableColorBlend, &Rlgl.DisableColorBlend);
                break;
            case DrawOpCode.PolygonOffset:
                if (op.I0 != 0)
                {
                    GlNative.Enable(GlNative.PolygonOffsetFill);
                    // Units move depth by a fixed small step, and factor adds more the steeper the
                    // surface is to the viewer. Only the enable flag is cleared in the other
                    // branch; the amounts remain but have no effect.
                    GlNative.PolygonOffset(op.F0, op.F1);
                }
                else
                {
                    GlNative.Disable(GlNative.PolygonOffsetFill);
                }

                break;
            case DrawOpCode.Clear:
                Raylib.ClearBackground(op.Color);
                break;
            case DrawOpCode.BeginCamera:
                // raylib's 3D mode pushes its own matrices; they are replaced at once by the camera's.
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                // Must follow BeginMode3D, which sets both matrices from the placeholder camera.
                // What is kept from that call is its saved projection, which EndMode3D restores,
                // and its depth testing.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(op.M0));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(op.M1));
                break;
            case DrawOpCode.EndCamera:
                Raylib.EndMode3D();
                break;
            case DrawOpCode.ModelView:
                // Swaps the matrix without sending the batch, so anything queued under the old
                // view needs a Flush beforehand.
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(op.M0));
                break;
            case DrawOpCode.BindFramebuffer:
                // Sends queued shapes to the framebuffer they were meant for before the target
                // changes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer((uint)op.I0);
                Rlgl.Viewport(0, 0, op.I1, op.I1);

                // As raylib's own 3D mode does: keep the window's projection, replace the model view.
                Rlgl.MatrixMode(MatrixMode.Projection);
                // Popped again in the UnbindFramebuffer case, so the two calls must come in pairs
                // or raylib's matrix stack drifts.
                Rlgl.PushMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                // M0 is the view and M1 the projection here, the reverse of BeginCamera.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(op.M1));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(op.M0));
                // With culling off, faces turned either way write depth, so thin or open meshes
                // still block.
                Rlgl.DisableBackfaceCulling();

                // raylib turns depth testing on only inside its 3D mode; without it nothing is written.
                Rlgl.EnableDepthTest();
                GlNative.Enable(GlNative.PolygonOffsetFill);
                // Stored depth is moved away by 1.5 times the surface's depth slope plus 2
                // smallest depth steps. A surface facing the view gets just the 2 steps, a slanted
                // one more, which keeps surfaces from shadowing themselves.
                GlNative.PolygonOffset(1.5f, 2f);
                break;
            case DrawOpCode.UnbindFramebuffer:
                // Anything still queued belongs to the depth pass, so it is sent before matrices
                // and target change.
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                // These states go to fixed values, not to what they were before BindFramebuffer:
                // offset off, depth test off, culling on. A caller that needs something else sets
                // it again afterwards.
                GlNative.Disable(GlNative.PolygonOffsetFill);
                Rlgl.DisableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableFramebuffer();
                // The viewport was cut to the square's size, so it needs the window's width and
                // height back, or later drawing would fill only a corner or overrun.
                Rlgl.Viewport(0, 0, op.I0, op.I1);
                break;
            case DrawOpCode.Blit:
                GlNative.BindFramebuffer(ReadFramebuffer, (uint)op.I0);
                GlNative.BindFramebuffer(DrawFramebuffer, (uint)op.I1);
                // Source and target squares are the same size, so depth is copied texel for texel:
                // x 1024, y 0 and size 512 read columns 1024 to 1536 into 0 to 512. GL accepts
                // only nearest filtering for depth. Both framebuffers stay bound afterwards, so
                // the next pass has to bind its own target.
                GlNative.BlitFramebuffer(op.I2, op.I3, op.I2 + op.Count, op.I3 + op.Count, 0, 0, op.Count, op.Count, DepthBufferBit, Nearest);
                break;
            case DrawOpCode.ClearBuffers:
                Rlgl.ClearScreenBuffers();
                break;
            case DrawOpCode.BeginShader:
                Raylib.BeginShaderMode(op.Shader);
                break;
            case DrawOpCode.EndShader:
                Raylib.EndShaderMode();
                break;
            case DrawOpCode.BeginTexture:
                Raylib.BeginTextureMode(op.Target);
                break;
            case DrawOpCode.EndTexture:
                Raylib.EndTextureMode();
                break;
            case DrawOpCode.TextureRec:
                Raylib.DrawTextureRec(op.Texture, op.Rect, op.Point, op.Color);
                break;
            case DrawOpCode.Rectangle:
                Raylib.DrawRectangle(op.I0, op.I1, op.I2, op.I3, op.Color);
                break;
            case DrawOpCode.RectangleRec:
                Raylib.DrawRectangleRec(op.Rect, op.Color);
                break;
            case DrawOpCode.RectanglePro:
                Raylib.DrawRectanglePro(op.Rect, op.Point, op.F0, op.Color);
                break;
            case DrawOpCode.RectangleRounded:
                Raylib.DrawRectangleRounded(op.Rect, op.F0, op.I0, op.Color);
                break;
            case DrawOpCode.CircleSector:
                Raylib.DrawCircleSector(op.Point, op.F0, op.F1, op.F2, op.I0, op.Color);
                break;
            case DrawOpCode.BeginScissor:
                Raylib.BeginScissorMode(op.I0, op.I1, op.I2, op.I3);
                break;
            case DrawOpCode.EndScissor:
                Raylib.EndScissorMode();
                break;
            case DrawOpCode.Text:
                // Text is null in ops of other kinds; only the Text method makes this code, and it
                // fills the field.
                Raylib.DrawTextEx(op.Font, op.Text!, op.Point, op.F0, op.F1, op.Color);
                break;
        }
    }

    /// <summary>
    /// Takes plain function pointers, so a state change creates no delegate.
    /// </summary>
    private static void Switch(bool on, delegate*<void> enable, delegate*<void> disable)
    {
        if (on)
        {
            enable();
        }
        else
        {
            disable();
        }
    }

    /// <summary>
    /// Gives the 32-bit words in one value, which tells the recording how much to copy. Types not
    /// listed count as one word, which fits a float, an int or a sampler; a type with more
    /// components needs its own arm, or a replay would read values belonging to the next uniform.
    /// </summary>
    private static int WordsOf(ShaderUniformDataType type) => type switch
    {
        ShaderUniformDataType.Vec2 or ShaderUniformDataType.IVec2 => 2,
        ShaderUniformDataType.Vec3 or ShaderUniformDataType.IVec3 => 3,
        ShaderUniformDataType.Vec4 or ShaderUniformDataType.IVec4 => 4,
        _ => 1,
    };
}
