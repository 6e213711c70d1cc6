using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Ui;

namespace Racer.Platform;

/// <summary>
/// Work a launch does on a worker thread while the main thread loads the catalogues and opens the window: the
/// record reader and writer, the reading metadata of the facilities' data files, the key table, the built-in
/// meshes' and shaders' descriptions, the default font's metrics and the rich-text reader, each of which the main
/// thread would otherwise build on first use. Nothing it does changes what is read or drawn, and it makes no GPU call; it only makes the first use cheap.
/// </summary>
public static class StartupWarmUp
{
    private static readonly Lock Gate = new();

    // Process-wide on purpose: what it warms (readers, metadata, tables) outlives any engine, so a reset keeps it.
    private static Task? _running;

    /// <summary>
    /// Starts the worker, once a process (the sooner a launch calls it, the more it spares); the task ends when it is
    /// done, and a fault in it is logged, never thrown.
    /// </summary>
    public static Task Begin()
    {
        lock (Gate)
        {
            return _running ??= Task.Run(static () =>
            {
                try
                {
                    Run();
                }
                catch (Exception e)
                {
                    Log.Debug($"The start-up warm-up stopped early: {e.Message}");
                }
            });
        }
    }

    /// <summary>
    /// Starts a worker loading the native libraries the window is made with (raylib with its windowing libraries, the
    /// GL loader, Mesa's GL and its driver where they are installed), so opening the window finds them loaded instead
    /// of loading them itself. A library that is not there is passed over; nothing is initialised.
    /// </summary>
    public static Task LoadWindowLibraries() => Task.Run(static () =>
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            foreach (var name in (string[])["libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0"]) _ = NativeLibrary.TryLoad(name, out _);
            if (MesaDriver() is { } driver) _ = NativeLibrary.TryLoad(driver, out _);
        }
        catch (Exception e)
        {
            Log.Debug($"The window's libraries were not loaded ahead: {e.Message}");
        }
    });

    // Mesa's drivers are one library under several names; the software one is there with any of them.
    private static string? MesaDriver()
    {
        var arch = RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "x86_64",
            Architecture.Arm64 => "aarch64",
            _ => null,
        };
        var folders = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } set) folders.AddRange(set.Split(':'));
        if (arch != null) folders.Add($"/usr/lib/{arch}-linux-gnu/dri");
        folders.AddRange(["/usr/lib64/dri", "/usr/lib/dri"]);
        return folders.Select(static f => Path.Combine(f, "swrast_dri.so")).FirstOrDefault(File.Exists);
    }

    /// <summary>The warm-up itself, on the calling thread.</summary>
    internal static void Run()
    {
        // Roughly in the order the main thread comes to them: the catalogues, the first frame's input, its draw.
        var sample = JsonRecord.ToJson(new SampleRecord
        {
            Number = 1, Share = 0.5f, Name = "a", On = true, Day = DayOfWeek.Friday, Parts = [new SamplePart { Id = 2, Weight = 0.25 }], Counts = [1], Skipped = 3,
        });
        _ = JsonRecord.FromJson<SampleRecord>(sample);
        DataFileJson.WarmUp();
        RuntimeHelpers.RunClassConstructor(typeof(KeyMap).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Mesh).TypeHandle);
        Shader.ReadBuiltInInterfaces();
        TextFont.WarmUpDefault();
        _ = RichText.Parse("<b>A</b> <i>b</i> <color=#FFCC00>c</color> <size=20>d</size>");
    }

    // The field shapes the game's records and catalogues are made of.
    private sealed class SampleRecord
    {
        public int Number;
        public float Share;
        public string Name = "";
        public bool On;
        public DayOfWeek Day;
        public List<SamplePart> Parts = [];
        public int[] Counts = [];
        [NotStored] public int Skipped;
    }

    private sealed class SamplePart
    {
        public long Id;
        public double Weight;
    }
}
