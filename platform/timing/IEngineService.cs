namespace Racer.Platform.Timing;

/// <summary>A platform system attached to one engine on first use (see <see cref="Engine.GetService{T}"/>).</summary>
public interface IEngineService
{
    /// <summary>Called once when the service is created for <paramref name="engine"/>; register phase handlers here.</summary>
    void Attach(Engine engine);
}
