namespace Racer.Platform.Net;

/// <summary>About a received call or creation: who sent it (stamped by the server) and the server time it passed the server.</summary>
public readonly record struct NetMessageInfo(int SenderActorNumber, NetPlayer? Sender, double ServerTime, NetworkView? View);
