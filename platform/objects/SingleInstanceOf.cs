using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>
/// The live single instance that implements <typeparamref name="TService"/> (an interface a lower layer
/// declares and one single-instance component type implements), so the lower layer reaches the component
/// without naming its type.
/// </summary>
public static class SingleInstanceOf<TService> where TService : class
{
    /// <summary>The instance, or null while none is live.</summary>
    public static TService? Current => Engine.HasCurrent ? Engine.Current.GetService<SingleInstances>().Find<TService>() : null;
}
