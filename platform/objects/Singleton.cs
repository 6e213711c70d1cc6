namespace Racer.Platform.Objects;

/// <summary>A plain object that exists once, created on first use and once per engine, dropped by <see cref="StaticState.ResetAll"/>.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly EngineLocal<T> _instance = new();

    public static T Instance => _instance.Value ??= new T();

    public static bool HasInstance => _instance.Value != null;
}
