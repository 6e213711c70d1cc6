namespace Racer.Platform.Objects;

/// <summary>A plain object that exists once, created on first use and dropped by <see cref="StaticState.ResetAll"/>.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;

    static Singleton()
    {
        StaticState.Register(() => _instance = null);
    }

    public static T Instance => _instance ??= new T();

    public static bool HasInstance => _instance != null;
}
