namespace Racer.Platform.Net;

/// <summary>
/// Marks a method as the handler of the remote call of the same name on its object's network view,
/// and says who may send it. Only marked methods can be called remotely. Parameters take the call's
/// arguments in order (int, float, double, bool, byte, string, Vector3, Quaternion, int[], float[], or
/// object for any); a last parameter of type <see cref="NetMessageInfo"/> receives the sender and time.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallAttribute(RemoteSender sender) : Attribute
{
    public RemoteSender Sender { get; } = sender;
}
