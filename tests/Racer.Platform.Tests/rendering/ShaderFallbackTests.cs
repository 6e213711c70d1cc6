/*
 * Damages a temporary copy of the shader folder and checks both the error report and the picture
 * that results. DamagedData makes the copy and points Application.ContentDirectory at it until
 * disposed, and BreakStandard inserts a bad line at a known number. The first test works on the
 * assembled source text alone and maps compiled lines and compiler messages back to their files.
 * The second runs a window with the damaged folder, collects the logged errors and looks for a lit
 * red box on the screen.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>A damaged shader folder: the compiler's complaint names the file and line a developer edits, and the world is still drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShaderFallbackTests
{
    /// <summary>A copy of data/ with its Shaders folder damaged by the action it is made with, used as the content folder while the returned scope lives.</summary>
    private sealed class DamagedData : IDisposable
    {
        /// <summary>
        /// Taken before the constructor body changes the setting, both as the place to copy from
        /// and as the value to put back.
        /// </summary>
        private readonly string _previous = Application.ContentDirectory;

        public DamagedData(Action<string> damage)
        {
            Root = Path.Combine(Path.GetTempPath(), "racer-shaders-" + Guid.NewGuid().ToString("N"));
            var shaders = Path.Combine(Root, "Shaders");
            Directory.CreateDirectory(shaders);
            // Copies only the files directly in Shaders. Other content is absent from the
            // temporary root for as long as it is in use.
            foreach (var f in Directory.GetFiles(Path.Combine(_previous, "Shaders"))) File.Copy(f, Path.Combine(shaders, Path.GetFileName(f)));
            // The damage is done before the content directory is switched, so if the action
            // throws, the process-wide setting is still the old one.
            damage(shaders);
            Application.ContentDirectory = Root;
        }

        public string Root { get; }

        public void Dispose()
        {
            // The setting goes back first, so a failing delete cannot leave the process pointing
            // at the temporary folder.
            Application.ContentDirectory = _previous;
            Directory.Delete(Root, recursive: true);
        }
    }

    // A line of main() that every variant compiles.
    private static readonly int BrokenLine =
        Array.FindIndex(File.ReadAllLines(ShaderInterface.ShaderPath("standard.fs")), l => l.Contains("vec3 n = normalize(fragNormal);", StringComparison.Ordinal)) + 1;

    /// <summary>
    /// BrokenLine counts from 1, so inserting at index BrokenLine - 1 gives the bad line exactly
    /// that number and pushes the old one down. If the searched text disappeared from standard.fs,
    /// FindIndex would give -1, BrokenLine would be 0 and Insert would throw.
    /// </summary>
    private static void BreakStandard(string shaders)
    {
        var path = Path.Combine(shaders, "standard.fs");
        var lines = File.ReadAllLines(path).ToList();
        lines.Insert(BrokenLine - 1, "    this is not glsl;");
        File.WriteAllLines(path, lines);
    }

    [Fact]
    public void CompiledLinesMapBackThroughTheIncludesAndDefinesToTheirFiles()
    {
        using var data = new DamagedData(BreakStandard);
        var source = ShaderSource.Read("standard.fs", ["UNLIT"]);
        var lines = source.Text.Split('\n');
        // Compilers count lines from 1 and arrays from 0, hence the added 1 here and for the fog.
        var broken = Array.FindIndex(lines, l => l.Contains("this is not glsl", StringComparison.Ordinal)) + 1;
        var fog = Array.FindIndex(lines, l => l.Contains("float fogFactor(float dist)", StringComparison.Ordinal)) + 1;
        Assert.True(broken > BrokenLine, "the includes and the define come before the broken line");
        Assert.Equal((Path.Combine(data.Root, "Shaders", "standard.fs"), BrokenLine), source.Origin(broken));
        Assert.Equal((Path.Combine(data.Root, "Shaders", "fog.glsl"), 2), source.Origin(fog));
        // Index 1 is the second compiled line. The define goes below the first, where GLSL wants
        // any version directive to stand.
        Assert.Equal("#define UNLIT", lines[1]);
        // Two message styles are covered, with the compiled line after a colon or in brackets. In
        // both, the position becomes the file and its own line, and the column (5) of the first
        // style is dropped. A message without a position maps to null.
        Assert.Equal($"{Path.Combine(data.Root, "Shaders", "standard.fs")}:{BrokenLine}: error: syntax error", source.MapMessage($"0:{broken}(5): error: syntax error"));
        Assert.Equal($"{Path.Combine(data.Root, "Shaders", "standard.fs")}:{BrokenLine} : error C0000", source.MapMessage($"0({broken}) : error C0000"));
        Assert.Null(source.MapMessage("SHADER: [ID 3] Failed to compile fragment shader code"));
    }

    [WindowTheory]
    [InlineData("broken standard.fs")]
    [InlineData("missing fog.glsl")]
    public void AMeshShaderThatDoesNotCompileIsLoggedWithFileAndLineAndFallsBackToAPlainLitOne(string damage)
    {
        using var data = new DamagedData(shaders =>
        {
            if (damage == "broken standard.fs") BreakStandard(shaders);
            else File.Delete(Path.Combine(shaders, "fog.glsl"));
        });
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // The lock guards the list in case messages are written from more than one thread.
            if (level == LogLevel.Error) lock (errors) errors.Add(message);
        }
        Log.Written += Listen;
        try
        {
            var engine = Engine.StartFresh(hasWindow: true);
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>().Intensity = 1f;
            sun.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
            var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            var cam = camGo.AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            camGo.Transform.Position = new Vector3(0f, 0f, -4f);
            var box = new GameObject("Box").AddComponent<MeshRenderer>();
            box.Material = new Material(Shader.Standard) { Color = Color.Red };
            box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            var path = Path.Combine(AppContext.BaseDirectory, "captures", $"shader-fallback-{damage.Replace(' ', '-')}.png");
            // Exit code 0 shows that a shader that fails to compile does not stop the run.
            Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

            var shot = Texture.Load(path);
            var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2);
            // The background is black, so red in the middle means that the box was drawn. The
            // limit is only 0.2 because lighting dims the colour.
            Assert.True(centre.R > 0.2f && centre.G < 0.1f && centre.B < 0.1f, $"the box is drawn red and lit: {centre}");
            var said = string.Join("\n", errors);
            // A bad line has a number to report. A missing include has none, so only its path is
            // expected.
            var expected = damage == "broken standard.fs"
                ? $"{Path.Combine(data.Root, "Shaders", "standard.fs")}:{BrokenLine}:"
                : Path.Combine(data.Root, "Shaders", "fog.glsl");
            Assert.Contains(expected, said);
            Assert.Contains("falls back to the plain lit shader", said);
        }
        finally
        {
            // The event is static, so a listener left on it would go on collecting errors from
            // later tests.
            Log.Written -= Listen;
        }
    }
}
