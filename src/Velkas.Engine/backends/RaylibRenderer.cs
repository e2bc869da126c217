/*
 * Draws the engine's frames through raylib: lit meshes and billboards under a camera, and
 * rectangles, pictures and text in window coordinates. A frame runs from BeginFrame through
 * BeginCamera/EndCamera pairs and 2D calls to EndFrame, which saves a requested screenshot,
 * presents the picture and publishes the draw call count. Meshes and textures are uploaded the
 * first time they are drawn; the GPU copy hangs on the engine object's BackendHandle and is
 * refreshed when a version number differs. Raylib queues quads in a batch, so code that changes GL
 * state directly flushes that batch first and tells the counter. The constructor needs an open
 * window, because it creates shaders, textures and fonts at once.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using RColor = Raylib_cs.Color;
using Color = Velkas.Engine.Rendering.Color;
using Mesh = Velkas.Engine.Rendering.Mesh;
using Material = Velkas.Engine.Rendering.Material;
using Texture = Velkas.Engine.Rendering.Texture;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Backends;

/// <summary>Draws with raylib: a lit shader for meshes, TrueType text, scissor clipping, screenshots.</summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// The normal goes through matNormal with w = 0, so a translation cannot move it, while the
    /// position uses w = 1. World position and normal are passed on for the fragment stage to
    /// compute light per pixel.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus sign before it is compared with
    /// the normal. Glossiness sets both the width and the strength of the highlight: 0.5 gives the
    /// exponent 4 + 0.5 * 96 = 52 and half strength, and 0 skips the highlight. With lit at 0 the
    /// result is plain colour plus emission, at 1 the fully shaded colour; alpha comes from texture
    /// and tint alone.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float glossiness;
        uniform float lit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float spec = glossiness > 0.0 ? pow(max(dot(n, h), 0.0), 4.0 + glossiness * 96.0) * glossiness : 0.0;
            vec3 shaded = base.rgb * (ambient + lightColor * diffuse) + lightColor * spec + emission;
            finalColor = vec4(mix(base.rgb + emission, shaded, lit), base.a);
        }
        """;

    // a software GL lights each vertex instead of each pixel: per-pixel light is a quarter of its frame, and the
    // meshes are fine enough that the picture hardly changes
    private const string VertexLitShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float glossiness;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragSpecular;
        void main() {
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - position);
            vec3 h = normalize(l + v);
            float spec = glossiness > 0.0 ? pow(max(dot(n, h), 0.0), 4.0 + glossiness * 96.0) * glossiness : 0.0;
            fragLight = ambient + lightColor * diffuse;
            fragSpecular = lightColor * spec;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Specular arrives apart from the other light because it is added after the texture colour is
    /// multiplied in; folded into fragLight it would be tinted by the texture. The uniforms of this
    /// pair carry the same names as those of the per-pixel pair, so the same C# code can feed
    /// either.
    /// </summary>
    private const string VertexLitFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragSpecular;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float lit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 shaded = base.rgb * fragLight + fragSpecular + emission;
            finalColor = vec4(mix(base.rgb + emission, shaded, lit), base.a);
        }
        """;

    // vertex colours alone: the camera's background gradient
    private const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// A class, so that Upload can change UvVersion in place through the mesh's BackendHandle.
    /// UvVersion is the version of the texture coordinates last sent to the GPU.
    /// </summary>
    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public int UvVersion;
    }

    private readonly RaylibLitShader lit;
    private readonly RaylibColorAdjustPass adjusted;
    private readonly Shader flat;
    /// <summary>
    /// When false, BeginCamera draws the gradient at once with raylib's own shapes instead of
    /// leaving it to DrawBackground, and Dispose leaves the shader alone.
    /// </summary>
    private readonly bool flatValid;
    private readonly TextFace regular, bold;
    /// <summary>
    /// False when both faces hold raylib's built-in font, which belongs to raylib and must not be
    /// unloaded here.
    /// </summary>
    private readonly bool ownFonts;
    /// <summary>
    /// white stands in for a material without a texture, so the shader's multiplication leaves the
    /// colour as it is; dot is the soft round spot for billboards without one.
    /// </summary>
    private readonly Texture2D white, dot;
    private readonly List<Texture2D> textures = [];
    private readonly List<Raylib_cs.Mesh> meshes = [];
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top alone is the area in
    /// force.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// Set by BeginCamera and kept because billboards need it to turn towards the viewer.
    /// </summary>
    private Camera3D camera;
    /// <summary>
    /// A capture waiting for EndFrame; a second request in the same frame replaces the first.
    /// </summary>
    private string? capturePath;

    /// <summary>The GL draw calls of the last frame drawn: one a mesh, one a run of 2D quads that share a texture.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// It only knows what it is told: a new drawing method must report its quads, text or mesh, and
    /// a new flush must call Flushed, or DrawCalls drifts from what the GL does.
    /// </summary>
    private readonly DrawCallCounter counter = new();
    /// <summary>
    /// The id of the texture that rectangles sample. DrawRect reports it to the counter, so it must
    /// match what raylib was given in ShareTextTexture.
    /// </summary>
    private uint shapesTexture;

    public RaylibRenderer()
    {
        // The quality is read once, here, so GraphicsQuality.Current has to be set before the
        // renderer is built; a later change does not swap the shaders.
        var (vertexShader, fragmentShader) = GraphicsQuality.Current.ReducedFill
            ? (VertexLitShader, VertexLitFragmentShader)
            : (VertexShader, FragmentShader);
        lit = new RaylibLitShader(vertexShader, fragmentShader);
        adjusted = new RaylibColorAdjustPass(vertexShader, fragmentShader);
        flat = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        // Raylib hands back its default shader when a compile fails, and that one counts as valid,
        // so the id is compared as well.
        flatValid = Raylib.IsShaderValid(flat) && flat.Id != Rlgl.GetShaderIdDefault();
        if (!flatValid) Log.Warning("the background shader did not compile: backgrounds are drawn before the meshes");

        var whiteImage = Raylib.GenImageColor(1, 1, RColor.White);
        white = Raylib.LoadTextureFromImage(whiteImage);
        Raylib.UnloadImage(whiteImage);
        // The outer colour is white with zero alpha, not transparent black, so filtering between
        // texels does not darken the rim.
        var dotImage = Raylib.GenImageGradientRadial(32, 32, 0.3f, RColor.White, new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(dotImage);
        Raylib.UnloadImage(dotImage);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);

        (regular, bold, ownFonts) = LoadFonts();
        shapesTexture = Rlgl.GetTextureIdDefault();
        // Only the regular face's atlas is shared, so rectangles alternating with bold text or
        // Chinese characters still switch textures. If the check fails, raylib keeps its default
        // shapes texture and the id set above stays right.
        if (ownFonts && ShareTextTexture(regular.Main.Texture)) shapesTexture = regular.Main.Texture.Id;
    }

    /// <summary>
    /// One weight of the game's text: the main face, and the face that draws the characters the main one lacks
    /// (Chinese), each loaded with only the characters its file holds so that the atlases stay small.
    /// </summary>
    private sealed class TextFace
    {
        public Font Main;
        /// <summary>
        /// Null when the main face covers everything. Otherwise it holds only characters the main
        /// face lacks, so membership alone decides which font draws a character.
        /// </summary>
        public HashSet<int>? ExtraChars;
        public string? ExtraPath;
        private Font extra;
        private bool extraLoaded;

        // the extra face is rasterised the first time a text needs it: most players never see a Chinese text
        public Font Extra
        {
            // The flag is set before loading, so a load that throws is not tried again for every
            // later text. Without an extra path this returns an empty Font, so callers ask
            // DrawsWithExtra first.
            get
            {
                if (!extraLoaded && ExtraPath is not null && ExtraChars is not null)
                {
                    extraLoaded = true;
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    extra = Load(ExtraPath, [.. ExtraChars]);
                    Log.Info($"font {Path.GetFileName(ExtraPath)}: {ExtraChars.Count} characters ({extra.Texture.Width}x{extra.Texture.Height} atlas), {clock.ElapsedMilliseconds} ms");
                }
                return extra;
            }
        }

        /// <summary>
        /// Reads the field and not the Extra property, which would rasterise the face only to free
        /// it.
        /// </summary>
        public void Unload()
        {
            Raylib.UnloadFont(Main);
            if (extraLoaded) Raylib.UnloadFont(extra);
        }

        public bool DrawsWithExtra(int codepoint) => ExtraChars is not null && ExtraChars.Contains(codepoint);
    }

    /// <summary>
    /// Rectangles take their white from the white square raylib leaves in a font's atlas (its bottom-right corner),
    /// so panels and the text on them draw in one batch instead of one draw call each time they alternate.
    /// </summary>
    private static bool ShareTextTexture(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            // Checks the last 3x3 texels; in a 512x512 atlas these are 509 to 511 both ways, and
            // rectangles then sample texel 510, with white on every side for the filter to blend
            // with. One texel that is not opaque white leaves raylib's shapes texture unchanged.
            for (int y = atlas.Height - 3; y < atlas.Height; y++)
                for (int x = atlas.Width - 3; x < atlas.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return false;
                }
            // the middle texel: a rectangle samples white from every side of it
            Raylib.SetShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The pixel height at which glyphs are rasterised. Text of another size is scaled from this
    /// atlas: size 24 draws at half scale, which is where the smaller mipmap levels come in.
    /// </summary>
    private const int FontSize = 48;

    private static (TextFace, TextFace, bool) LoadFonts()
    {
        // Both weights must load from the assets, or the search goes on to the system's fonts. The
        // last value returned says whether Dispose has to unload the fonts.
        if (LoadShipped(FontFiles.Regular) is { } regular && LoadShipped(FontFiles.Bold) is { } bold)
            return (regular, bold, true);
        string[] dirs = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF"];
        var dir = dirs.FirstOrDefault(d => File.Exists(Path.Combine(d, "DejaVuSans.ttf")));
        if (dir is null)
        {
            Log.Warning("no fonts found: text uses the built-in pixel font");
            var f = Raylib.GetFontDefault();
            return (new TextFace { Main = f }, new TextFace { Main = f }, false);
        }
        Log.Warning("the game's fonts are missing from the assets: text uses the system's DejaVu Sans");
        // Latin, Latin-1, Latin Extended-A, Greek and Cyrillic cover the translated texts but Chinese
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1))
            .Concat(Enumerable.Range(0x391, 0x3C9 - 0x391 + 1)).Concat(Enumerable.Range(0x400, 0x45F - 0x400 + 1))
            .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC]).ToArray();
        // No extra characters are set here, so text takes the single-font path and a character
        // outside the list gets raylib's fallback glyph.
        return (new TextFace { Main = Load(Path.Combine(dir, "DejaVuSans.ttf"), codepoints) },
            new TextFace { Main = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), codepoints) }, true);
    }

    /// <summary>The main and the extra face of one weight from the assets; null when a file is missing or unreadable.</summary>
    private static TextFace? LoadShipped(string[] files)
    {
        var main = FontFiles.Find(files[0]);
        var extra = FontFiles.Find(files[1]);
        if (main is null || extra is null) return null;
        SortedSet<int> mainChars, extraChars;
        try
        {
            // The characters are read from the files first, because raylib rasterises exactly the
            // list it is given.
            mainChars = FontFiles.Codepoints(File.ReadAllBytes(main));
            extraChars = FontFiles.Codepoints(File.ReadAllBytes(extra));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("unreadable font: " + e.Message);
            return null;
        }
        // The main face wins where both files hold a character: main {A, B} and extra {B, 中} leave
        // {中}. If nothing is left, the extra path stays null and the second font is never loaded.
        extraChars.ExceptWith(mainChars);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var face = new TextFace { Main = Load(main, [.. mainChars]) };
        if (extraChars.Count > 0)
        {
            face.ExtraPath = extra;
            face.ExtraChars = [.. extraChars];
        }
        Log.Info($"font {files[0]}: {mainChars.Count} characters ({face.Main.Texture.Width}x{face.Main.Texture.Height} atlas), {clock.ElapsedMilliseconds} ms");
        return face;
    }

    /// <summary>
    /// LoadFontEx uploads an atlas without smaller levels, so it is read back, uploaded again with
    /// them, and the first texture freed. The new texture is put into the returned font, so
    /// unloading the font frees it too. Trilinear filtering needs those levels.
    /// </summary>
    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, FontSize, codepoints, codepoints.Length);
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = LoadWithMipmaps(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // the smaller levels are made on the CPU: a software GL's own mipmap pass costs it a tenth of a second the first
    // time it runs, and more for every large picture after
    private static Texture2D LoadWithMipmaps(Image image)
    {
        // ImageMipmaps reallocates the pixel memory, so it must work on a copy: Upload passes an
        // image whose data points into a pinned managed array, which raylib may not resize or
        // free.
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return texture;
    }

    /// <summary>The end of the run of text from <paramref name="start"/> that one font draws, and whether it is the extra face.</summary>
    private static int RunEnd(TextFace face, string text, int start, out bool extra)
    {
        // The first character picks the font and the run ends at the first one that needs the
        // other. With Chinese in the extra face, "Hi 中文!" splits at 0..3, 3..5 and 5..6. Stepping
        // by the rune's UTF-16 length keeps surrogate pairs whole, and a run has at least one
        // character, so the callers' loops end.
        extra = false;
        int i = start;
        bool first = true;
        while (i < text.Length)
        {
            var rune = Rune.GetRuneAt(text, i);
            bool e = face.DrawsWithExtra(rune.Value);
            if (first) (extra, first) = (e, false);
            else if (e != extra) break;
            i += rune.Utf16SequenceLength;
        }
        return i;
    }

    /// <summary>
    /// Decides between one draw call for the whole text and the run-by-run path; only that second
    /// path touches face.Extra and so may trigger its slow first load.
    /// </summary>
    private static bool NeedsExtra(TextFace face, string text)
    {
        if (face.ExtraChars is null) return false;
        foreach (var rune in text.EnumerateRunes())
            if (face.DrawsWithExtra(rune.Value)) return true;
        return false;
    }

    /// <summary>
    /// True means the request was taken, not that a file exists: the picture is written in
    /// EndFrame, and a failure there is only logged.
    /// </summary>
    public bool RequestCapture(string path)
    {
        capturePath = path;
        return true;
    }

    private static RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static readonly RColor FrameBackground = new(16, 18, 22, 255);

    // the whole window is cleared once a frame, by the first camera that clears or before the first 2D drawing
    private bool frameCleared;

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        frameCleared = false;
        counter.BeginFrame();
    }

    public void BeginCamera(in CameraView view)
    {
        // SolidColor clears colour and depth even if an earlier camera has drawn. Any other mode
        // clears everything to the frame background when it comes first in the frame; after that
        // DepthOnly clears depth and the remaining modes keep both.
        if (view.Clear == CameraClear.SolidColor)
        {
            ClearAll(C(view.Background));
            if (view.BackgroundBottom is { } bottom)
            {
                if (flatValid) background = (C(view.Background), C(bottom));
                else Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), C(view.Background), C(bottom));
            }
        }
        else if (!frameCleared) ClearAll(FrameBackground);
        else if (view.Clear == CameraClear.DepthOnly) ClearDepth();
        // Raylib reads the field of view of an orthographic camera as the full height of the view,
        // while OrthographicSize is half of it: size 5 becomes 10.
        camera = new Camera3D(view.Position, view.Target, view.Up,
            view.Orthographic ? view.OrthographicSize * 2 : view.FieldOfView,
            view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        // BeginMode3D draws the waiting batch itself, so the counter is told here without a flush
        // of our own.
        counter.Flushed();
        var lightColor = new Vector3(view.LightColor.R, view.LightColor.G, view.LightColor.B);
        var ambient = new Vector3(view.Ambient.R, view.Ambient.G, view.Ambient.B);
        // Both shaders get the camera and light, since DrawMesh picks one of them mesh by mesh.
        lit.SetCamera(view.LightDirection, lightColor, ambient, view.Position);
        adjusted.SetCamera(view.LightDirection, lightColor, ambient, view.Position);
    }

    /// <summary>
    /// The library is looked up at the first call, not at start-up, so a system without it throws
    /// there; TryGlClear catches that.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void GlDepthFunc(uint func);

    private const uint GL_LESS = 0x0201, GL_LEQUAL = 0x0203;

    /// <summary>
    /// Set by the first failed call, so later ones neither flush the batch nor throw and log again.
    /// </summary>
    private bool depthFuncMissing;

    // raylib tests depth with "less or equal", so of two meshes at one depth the later wins; the meshes drawn last
    // pass only where they are nearer, so the picture is the one they would give drawn first
    public void BeginDrawLast() => SetDepthFunc(GL_LESS);

    /// <summary>
    /// Must follow BeginDrawLast: the depth function is GL state and would otherwise stay strict
    /// for later cameras and frames.
    /// </summary>
    public void EndDrawLast() => SetDepthFunc(GL_LEQUAL);

    private void SetDepthFunc(uint func)
    {
        if (depthFuncMissing) return;
        // Quads still queued would be drawn under the new depth function, so they go out first.
        Rlgl.DrawRenderBatchActive();
        counter.Flushed();
        try
        {
            GlDepthFunc(func);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            depthFuncMissing = true;
            Log.Warning("the depth test cannot be changed: the meshes drawn last win at equal depth: " + e.Message);
        }
    }

    private const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x100, GL_STENCIL_BUFFER_BIT = 0x400;

    private bool glClearMissing;

    // depth and stencil share one buffer: clearing both at once is a plain fill, clearing depth alone keeps the
    // stencil bits of every pixel and costs a software GL a read of the whole buffer
    private void ClearAll(RColor background)
    {
        frameCleared = true;
        // Anything still queued would otherwise be drawn after the clear and show on top of it.
        Rlgl.DrawRenderBatchActive();
        counter.Flushed();
        if (glClearMissing)
        {
            Raylib.ClearBackground(background);
            return;
        }
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        // If the direct call turns out to be missing, raylib clears in the same step, so even that
        // first frame starts clean.
        if (!TryGlClear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT)) Raylib.ClearBackground(background);
    }

    /// <summary>Lets a second camera (a tray layer) draw over everything drawn so far.</summary>
    private void ClearDepth()
    {
        if (glClearMissing) return;
        Rlgl.DrawRenderBatchActive();
        counter.Flushed();
        TryGlClear(GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>
    /// False means the GL function could not be found; glClearMissing then keeps callers from
    /// trying again, so the warning is logged once.
    /// </summary>
    private bool TryGlClear(uint mask)
    {
        try
        {
            GlClear(mask);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            glClearMissing = true;
            Log.Warning("the window clears through raylib only, and depth-only cameras draw without clearing depth: " + e.Message);
            return false;
        }
    }


    public void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 world)
    {
        // the transparent meshes come after the opaque ones and blend over the background
        if (mat.Transparent) DrawBackground();
        var gpu = Upload(mesh);
        if (mesh.DrawnTriangles == 0) return;
        // Raylib's mesh is a struct, so this copy takes the lower triangle count while the stored
        // one keeps the full count. With DrawnTriangles at 100 the first 100 triangles in index
        // order are drawn; it must not exceed the number uploaded.
        var drawn = gpu.Mesh;
        drawn.TriangleCount = mesh.DrawnTriangles;
        var texture = mat.MainTexture is { } t ? Upload(t) : white;
        var e = mat.GetColor("_EmissionColor");
        var emission = new Vector3(e.R, e.G, e.B);
        // raylib takes column-major matrices
        var transform = Matrix4x4.Transpose(world);
        // A neutral adjustment takes the plain shader. When the adjusting pass is unavailable the
        // mesh is still drawn, only without its colour adjustment.
        if (!mat.ColorAdjust.IsNeutral && adjusted.Available)
            adjusted.Draw(drawn, texture, C(mat.Color), emission, mat.GetFloat("_Glossiness"), mat.Lit, mat.ColorAdjust, transform);
        else
            lit.Draw(drawn, texture, C(mat.Color), emission, mat.GetFloat("_Glossiness"), mat.Lit, transform);
        counter.Mesh();
    }

    public void DrawBillboard(Texture? texture, Vector3 position, Vector2 size, Color color)
    {
        // Billboards blend with what lies behind them, so the gradient has to be in place first.
        DrawBackground();
        var tex = texture is null ? dot : Upload(texture);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // The origin of half the size puts the billboard's centre on the position.
        Raylib.DrawBillboardPro(camera, tex, src, position, camera.Up, size, size / 2, 0, C(color));
        counter.Quads(tex.Id);
    }

    public void EndCamera()
    {
        // Covers cameras that drew nothing transparent. It has to come before EndMode3D, which
        // turns the depth test off; the gradient would then paint over the meshes.
        DrawBackground();
        Raylib.EndMode3D();
        counter.Flushed();
    }

    // the camera's background gradient, waiting for the camera's opaque meshes
    private (RColor top, RColor bottom)? background;

    /// <summary>
    /// Fills what the opaque meshes left of the window with the camera's gradient: drawn at the far plane after them,
    /// the depth test leaves out every pixel they cover, and with vertex colours only and no blending the rest costs
    /// a software GL little. The picture is the one a gradient drawn first would give.
    /// </summary>
    private void DrawBackground()
    {
        // Emptied before drawing, so the gradient is drawn at most once per camera however many
        // transparent meshes and billboards ask for it.
        if (background is not { } colours) return;
        background = null;
        // The batch is drawn with the matrices in force when it is flushed, so earlier quads must
        // go out before these are replaced.
        Rlgl.DrawRenderBatchActive();
        counter.Flushed();
        var (modelView, projection) = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // With both matrices at identity the vertices are clip coordinates: -1 to 1 spans the
        // window whatever the camera.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(flat);
        // Just inside the far plane: this maps to a depth of 0.9999995, which passes against the
        // cleared value of 1 and fails against nearer meshes.
        const float far = 0.999999f;
        Rlgl.Begin(DrawMode.Quads);
        // A colour holds for the vertices after it, so the bottom colour is set once for two
        // corners. The corners run counter-clockwise from the top left, the side that back-face
        // culling keeps.
        Rlgl.Color4ub(colours.top.R, colours.top.G, colours.top.B, 255);
        Rlgl.Vertex3f(-1, 1, far);
        Rlgl.Color4ub(colours.bottom.R, colours.bottom.G, colours.bottom.B, 255);
        Rlgl.Vertex3f(-1, -1, far);
        Rlgl.Vertex3f(1, -1, far);
        Rlgl.Color4ub(colours.top.R, colours.top.G, colours.top.B, 255);
        Rlgl.Vertex3f(1, 1, far);
        Rlgl.End();
        // The quad must be drawn while the flat shader, the identity matrices and the disabled
        // blending still hold, all of which are undone below.
        Rlgl.DrawRenderBatchActive();
        counter.Quads(Rlgl.GetTextureIdDefault());
        counter.Flushed();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
    }

    private void EnsureCleared()
    {
        if (!frameCleared) ClearAll(FrameBackground);
    }

    public void DrawRect(Rect rect, Color color)
    {
        EnsureCleared();
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), C(color));
        counter.Quads(shapesTexture);
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint)
    {
        EnsureCleared();
        var tex = Upload(texture);
        // The source is in texels of the picture, the destination in window pixels; a zero origin
        // and rotation keep the destination's corner where it was given.
        Raylib.DrawTexturePro(tex, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), Vector2.Zero, 0, C(tint));
        counter.Quads(tex.Id);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool isBold)
    {
        EnsureCleared();
        var face = isBold ? bold : regular;
        if (!NeedsExtra(face, text))
        {
            Raylib.DrawTextEx(face.Main, text, position, fontSize, 0, C(color));
            counter.Text(face.Main.Texture.Id, text);
            return;
        }
        // a text mixing both faces is drawn run by run, each after the width of the ones before
        for (int start = 0; start < text.Length;)
        {
            int end = RunEnd(face, text, start, out var extra);
            var piece = text[start..end];
            var font = extra ? face.Extra : face.Main;
            Raylib.DrawTextEx(font, piece, position, fontSize, 0, C(color));
            counter.Text(font.Texture.Id, piece);
            // position is this method's own copy, so moving it along does not reach the caller.
            position.X += Raylib.MeasureTextEx(font, piece, fontSize, 0).X;
            start = end;
        }
    }

    /// <summary>
    /// Splits the text just as DrawText does, with the same zero spacing; change one and the other
    /// must follow, or layouts stop matching what is drawn. Widths add up and the tallest run gives
    /// the height: 30x24 and 40x26 measure 70x26.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, bool isBold)
    {
        var face = isBold ? bold : regular;
        if (!NeedsExtra(face, text)) return Raylib.MeasureTextEx(face.Main, text, fontSize, 0);
        var size = Vector2.Zero;
        for (int start = 0; start < text.Length;)
        {
            int end = RunEnd(face, text, start, out var extra);
            var s = Raylib.MeasureTextEx(extra ? face.Extra : face.Main, text[start..end], fontSize, 0);
            size = new Vector2(size.X + s.X, MathF.Max(size.Y, s.Y));
            start = end;
        }
        return size;
    }

    public void PushClip(Rect rect)
    {
        // A nested clip can only narrow the area, never reach outside its parent.
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        counter.Flushed();
        // Raylib takes whole pixels: the corner is cut down and the size rounded up, so x 3.7 and
        // width 10.2 become 3 and 11. BeginScissorMode flushes the batch, so the counter is told
        // first.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void PopClip()
    {
        // A pop without a push does nothing.
        if (clips.Count == 0) return;
        clips.Pop();
        Raylib.EndScissorMode();
        counter.Flushed();
        // Raylib knows one scissor area and no stack, so ending the inner clip drops clipping
        // altogether and the outer one has to be set again.
        if (clips.Count > 0)
        {
            var r = clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void EndFrame()
    {
        // A frame in which nothing was drawn is still cleared, so it does not present leftovers of
        // the buffer.
        EnsureCleared();
        if (capturePath is { } path)
        {
            // Forgotten before the attempt, so a failed save is not repeated every frame.
            capturePath = null;
            // Queued quads are not in the framebuffer yet; without this flush the last panels and
            // texts would be missing from the screenshot. The read also has to come before
            // EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            counter.Flushed();
            var image = Raylib.LoadImageFromScreen();
            var full = Path.GetFullPath(path);
            if (!Raylib.ExportImage(image, full)) Log.Error("could not save screenshot: " + full);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        counter.Flushed();
        // Published after the last flush, so a reader during a frame sees the count of the frame
        // before.
        DrawCalls = counter.Frame;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu)
        {
            // Only texture coordinates are sent again; changes to vertices, normals or triangles
            // after the first upload do not reach the GPU. Buffer 1 is raylib's slot for texture
            // coordinates, and its size was fixed by the vertex count at upload.
            if (gpu.UvVersion != mesh.UvVersion)
            {
                var uv = mesh.UV;
                fixed (Vector2* p = uv) Raylib.UpdateMeshBuffer(gpu.Mesh, 1, p, uv.Length * sizeof(Vector2), 0);
                gpu.UvVersion = mesh.UvVersion;
            }
            return gpu;
        }
        var m = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Normals and UV are read by vertex index, so both need at least as many entries as
        // Vertices.
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var n = mesh.Normals[i];
            var t = mesh.UV[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        // Raylib's indices are 16 bits wide, so a mesh can address vertices 0 to 65535 and larger
        // ones must be split before they get here.
        for (var i = 0; i < mesh.Triangles.Length; i++) m.Indices[i] = (ushort)mesh.Triangles[i];
        // Uploaded as dynamic because the texture coordinates may be rewritten later. The call
        // fills in the GPU ids through ref, so the struct is copied into the list and the handle
        // only afterwards.
        Raylib.UploadMesh(ref m, true);
        meshes.Add(m);
        gpu = new GpuMesh { Mesh = m, UvVersion = mesh.UvVersion };
        mesh.BackendHandle = gpu;
        return gpu;
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is Texture2D existing)
        {
            // The new pixels are written into the existing texture at its old size, so Pixels must
            // keep its length when only Version changes.
            if (texture.BackendVersion != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(existing, p);
                texture.BackendVersion = texture.Version;
            }
            return existing;
        }
        Texture2D tex;
        // The array is pinned while raylib reads it. The image only borrows that memory, so it is
        // not passed to UnloadImage, which would free it.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (texture.Smooth) tex = LoadWithMipmaps(image);
            else tex = Raylib.LoadTextureFromImage(image);
        }
        // Other textures keep raylib's default point filter, which leaves their pixels hard-edged.
        if (texture.Smooth) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        textures.Add(tex);
        texture.BackendHandle = tex;
        texture.BackendVersion = texture.Version;
        return tex;
    }

    /// <summary>
    /// Has to run while the window is still open, since unloading needs its GL context. The two
    /// lists hold what Upload created; white, dot, the fonts and the shaders are freed one by one.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(dot);
        if (ownFonts)
        {
            foreach (var face in new[] { regular, bold }) face.Unload();
        }
        adjusted.Dispose();
        lit.Dispose();
        if (flatValid) Raylib.UnloadShader(flat);
    }
}
