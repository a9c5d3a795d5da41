using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// The darkness over a camera's view: filled into a quarter-size texture, cut open by the light meshes and
/// circles (each multiplies what is there by one minus its alpha) and softened by a blur. The texture
/// holds premultiplied colour, so blurring and applying it stay exact. What lies under the darkness is
/// darkened as it is drawn (<see cref="BeginDarkened"/>), which gives what laying the texture over it
/// would without another pass over the whole screen; without that shader the texture is laid over. The
/// same texture then masks the soldiers and effects drawn after it: the map stays faintly readable in the
/// dark, but nobody outside the lit areas shows at all.
/// </summary>
internal sealed class DarknessPass : IDisposable
{
    private const int Downscale = 4;
    private const int MaskUnit = 1;
    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            // Nine-tap Gaussian folded into five bilinear reads.
            vec4 sum = texture(texture0, fragTexCoord) * 0.2270270270;
            sum += texture(texture0, fragTexCoord + direction * 1.3846153846) * 0.3162162162;
            sum += texture(texture0, fragTexCoord - direction * 1.3846153846) * 0.3162162162;
            sum += texture(texture0, fragTexCoord + direction * 3.2307692308) * 0.0702702703;
            sum += texture(texture0, fragTexCoord - direction * 3.2307692308) * 0.0702702703;
            finalColor = sum * colDiffuse * fragColor;
        }
        """;

    // Where each vertex falls on the darkness texture, from its position in frame pixels (rows from the
    // top): interpolated once per pixel, cheaper on a software renderer than working it out from
    // gl_FragCoord in every fragment.
    private const string DarknessCoordSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 view;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 darkCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            darkCoord = vec2((vertexPosition.x - view.x) / view.z, (view.y + view.w - vertexPosition.y) / view.w);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string MaskSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 darkCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D darkness;
        uniform float depth;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float dark = texture(darkness, darkCoord).a;
            c.a *= clamp(1.0 - dark / depth, 0.0, 1.0);
            finalColor = c;
        }
        """;

    private const string DarkenSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 darkCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D darkness;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec4 dark = texture(darkness, darkCoord);
            // Blended as usual this lands exactly where the darkness laid over the finished picture would.
            finalColor = vec4(c.rgb * (1.0 - dark.a) + dark.rgb, c.a);
        }
        """;

    private readonly Shader blur;
    private readonly int directionLocation;
    private readonly bool blurReady;
    private readonly Shader mask;
    private readonly int maskDarknessLocation, maskViewLocation, maskDepthLocation;
    private readonly bool maskReady;
    private readonly Shader darken;
    private readonly int darkenDarknessLocation, darkenViewLocation;
    private readonly bool darkenReady;
    private float depth;
    private ScreenRect area;
    private readonly List<LightCircle> circles = [];
    // Cameras of different sizes (the view and the minimap) each keep their own pair of targets, so
    // none is unloaded and loaded again every frame; the least recently used size goes past the cap.
    private const int MaxTargetSizes = 4;
    private readonly List<Targets> targets = [];
    private long uses;
    private RenderTexture2D darkness;
    private RenderTexture2D scratch;
    private int width, height;

    private struct Targets
    {
        public int Width, Height;
        public RenderTexture2D Darkness, Scratch;
        public long LastUse;
    }

    public DarknessPass()
    {
        blurReady = Compile(null, BlurSource, out blur);
        directionLocation = blurReady ? Raylib.GetShaderLocation(blur, "direction") : -1;
        darkenReady = Compile(DarknessCoordSource, DarkenSource, out darken);
        if (darkenReady)
        {
            darkenDarknessLocation = Raylib.GetShaderLocation(darken, "darkness");
            darkenViewLocation = Raylib.GetShaderLocation(darken, "view");
        }
        maskReady = Compile(DarknessCoordSource, MaskSource, out mask);
        if (!maskReady) return;
        maskDarknessLocation = Raylib.GetShaderLocation(mask, "darkness");
        maskViewLocation = Raylib.GetShaderLocation(mask, "view");
        maskDepthLocation = Raylib.GetShaderLocation(mask, "depth");
    }

    private static unsafe bool Compile(string? vertex, string fragment, out Shader shader)
    {
        var fsCode = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        var vsCode = vertex is null ? null : System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
        fixed (byte* fs = fsCode)
        fixed (byte* vs = vsCode)
            shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the blur could not be built; the darkness then has hard edges.</summary>
    public bool SoftEdgesAvailable => blurReady;

    /// <summary>False when the mask could not be built; masked renderers then go under the darkness.</summary>
    public bool MaskAvailable => maskReady;

    /// <summary>False when what lies under the darkness cannot be darkened as it is drawn; <see cref="Overlay"/> then lays it over.</summary>
    public bool DarkenAvailable => darkenReady;

    /// <summary>
    /// Until <see cref="EndDarkened"/>, what is drawn (blended as usual) comes out as it would under the
    /// last rendered darkness.
    /// </summary>
    public void BeginDarkened()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(darken);
        Raylib.SetShaderValue(darken, darkenDarknessLocation, MaskUnit, ShaderUniformDataType.Int);
        BindDarkness();
        Raylib.SetShaderValue(darken, darkenViewLocation, View, ShaderUniformDataType.Vec4);
    }

    public void EndDarkened() => EndMask();

    /// <summary>
    /// Until <see cref="EndMask"/>, what is drawn shows only where the last drawn darkness is cut open,
    /// fading with its soft rims.
    /// </summary>
    public void BeginMask()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(mask);
        // Bound by hand: raylib forgets extra shader textures after every batch it draws.
        Raylib.SetShaderValue(mask, maskDarknessLocation, MaskUnit, ShaderUniformDataType.Int);
        BindDarkness();
        Raylib.SetShaderValue(mask, maskViewLocation, View, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(mask, maskDepthLocation, depth, ShaderUniformDataType.Float);
    }

    private void BindDarkness()
    {
        Rlgl.ActiveTextureSlot(MaskUnit);
        Rlgl.EnableTexture(darkness.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The view in frame pixels, rows from the top.</summary>
    private Vector4 View => new(area.X, area.Y, area.Width, area.Height);

    public void EndMask()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.ActiveTextureSlot(MaskUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Fills the darkness texture for the view: cut by the lights, then softened. Call outside any scissor or texture mode.</summary>
    public void Render(DarknessLayer layer, in CameraView view, RenderQueue queue, World world, int cullingMask)
    {
        var vp = view.Viewport;
        area = vp;
        depth = MathF.Max(layer.Color.A, 1e-3f);
        Ensure(Math.Max(1, (int)(vp.Width / Downscale)), Math.Max(1, (int)(vp.Height / Downscale)));
        var small = new CameraView(view.Position, view.Rotation, view.OrthographicSize, new ScreenRect(0, 0, width, height));

        var c = layer.Color;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(darkness);
        Raylib.ClearBackground(new Color((byte)(c.R8 * c.A), (byte)(c.G8 * c.A), (byte)(c.B8 * c.A), c.A8));
        Rlgl.DisableBackfaceCulling();
        // The factors must be set before the blend mode starts, or the first frame uses stale ones.
        Rlgl.SetBlendFactors(Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        CutLights(small, queue, world, cullingMask);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        FrameMarks.Mark("darkness lights");

        float soft = layer.SoftEdge * small.PixelsPerUnit;
        if (blurReady && soft >= 0.5f)
        {
            float step = Math.Clamp(soft / 3.2307692308f, 0.3f, 3f);
            Pass(darkness, scratch, new Vector2(step / width, 0));
            Pass(scratch, darkness, new Vector2(0, step / height));
        }
        FrameMarks.Mark("darkness blur");
    }

    /// <summary>Lays the last rendered darkness over the view.</summary>
    public void Overlay()
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(darkness.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        FrameMarks.Mark("darkness overlay");
    }

    private void CutLights(in CameraView view, RenderQueue queue, World world, int cullingMask)
    {
        for (int i = 0; i < queue.Count; i++)
            if (queue[i] is MeshRenderer { IsLight: true } m) MeshDrawer.DrawLight(m, view);

        RenderScan.Collect(world, circles);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var light in circles)
        {
            if ((cullingMask & (1 << (light.GameObject.Layer & 31))) == 0) continue;
            float radius = light.WorldRadius;
            var centre = light.WorldCentre;
            if (radius <= 0 || !view.MayShow(centre, radius)) continue;
            float px = radius * view.PixelsPerUnit;
            var inner = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(light.Intensity, 0, 1) * 255));
            var rim = inner with { A = 0 };
            float solid = px * (1 - Math.Clamp(light.Softness, 0, 1));
            Gl.Disc(view.WorldToScreen(centre), px, solid, inner, rim, Gl.SegmentsFor(px));
        }
        Rlgl.End();
        circles.Clear();
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 direction)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, directionLocation, direction, ShaderUniformDataType.Vec2);
        // The quad covers the whole target: written over, with no clear first.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int w, int h)
    {
        uses++;
        int found = -1;
        for (int i = 0; i < targets.Count && found < 0; i++)
            if (targets[i].Width == w && targets[i].Height == h) found = i;
        if (found < 0)
        {
            if (targets.Count >= MaxTargetSizes) Unload(LeastRecentlyUsed());
            targets.Add(new Targets { Width = w, Height = h, Darkness = Load(w, h), Scratch = Load(w, h) });
            found = targets.Count - 1;
        }
        var t = targets[found];
        t.LastUse = uses;
        targets[found] = t;
        width = w;
        height = h;
        darkness = t.Darkness;
        scratch = t.Scratch;
    }

    private int LeastRecentlyUsed()
    {
        int oldest = 0;
        for (int i = 1; i < targets.Count; i++)
            if (targets[i].LastUse < targets[oldest].LastUse) oldest = i;
        return oldest;
    }

    private void Unload(int index)
    {
        Raylib.UnloadRenderTexture(targets[index].Darkness);
        Raylib.UnloadRenderTexture(targets[index].Scratch);
        targets.RemoveAt(index);
    }

    private static RenderTexture2D Load(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void Release()
    {
        while (targets.Count > 0) Unload(targets.Count - 1);
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        if (blurReady) Raylib.UnloadShader(blur);
        if (maskReady) Raylib.UnloadShader(mask);
        if (darkenReady) Raylib.UnloadShader(darken);
    }
}
