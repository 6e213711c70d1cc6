namespace Racer.Game.Track;

/// <summary>
/// The components of the folders above the track that a map or tile file may add by class name, per engine. A layer
/// registers its own when its templates are installed (the creatures do), so the track builds them without knowing them.
/// </summary>
public sealed class TrackComponentRegistry : IEngineService
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public static TrackComponentRegistry Current => Engine.Current.GetService<TrackComponentRegistry>();

    public void Attach(Engine engine)
    {
    }

    /// <summary>Lets track data name <typeparamref name="T"/> by its class name.</summary>
    public void Register<T>() where T : Component => types[typeof(T).Name] = typeof(T);

    public Type? Find(string name) => types.GetValueOrDefault(name);
}
