namespace Racer.Net.Transport;

/// <summary>
/// Simulated network trouble for tests, applied by our transport wrapper: a one-way delay with
/// jitter on everything sent and received (order kept), and a chance to lose each UDP datagram
/// (the reliable channel still delivers everything, by resending).
/// </summary>
public sealed record LinkConditions(int DelayMs = 0, int JitterMs = 0, double LossPercent = 0, int Seed = 1)
{
    public static LinkConditions None { get; } = new();

    public bool IsNone => DelayMs <= 0 && JitterMs <= 0 && LossPercent <= 0;
}
