using System.Runtime.CompilerServices;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform;

/// <summary>
/// Work a launch does on a worker thread while the main thread loads the catalogues and opens the window: the
/// reading metadata of the facilities' data files, the key table, the built-in meshes' and shaders' descriptions,
/// the default font's metrics and the rich-text reader, each of which the main thread would otherwise build on
/// first use. Nothing it does changes what is read or drawn, and it makes no GPU call; it only makes the first use cheap.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Starts the worker; the task ends when it is done (a fault in it is logged, never thrown).</summary>
    public static Task Begin() => Task.Run(static () =>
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

    /// <summary>The warm-up itself, on the calling thread.</summary>
    internal static void Run()
    {
        // Roughly in the order the main thread comes to them: the catalogues, the first frame's input, its draw.
        DataFileJson.WarmUp();
        RuntimeHelpers.RunClassConstructor(typeof(KeyMap).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Mesh).TypeHandle);
        Shader.ReadBuiltInInterfaces();
        TextFont.WarmUpDefault();
        _ = RichText.Parse("<b>A</b> <i>b</i> <color=#FFCC00>c</color> <size=20>d</size>");
    }
}
