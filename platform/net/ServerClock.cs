namespace Racer.Platform.Net;

/// <summary>
/// Estimates the server's clock from ping answers: of the last samples, the one with the shortest
/// round trip gives the offset (its half round trip is the smallest error). The time it reports never
/// runs backwards: when a better sample moves the offset back, time holds still until it catches up.
/// </summary>
public sealed class ServerClock
{
    private const int Window = 16;

    private readonly (double RoundTrip, double Offset)[] _samples = new (double, double)[Window];
    private int _count;
    private int _next;
    private double _offset;
    private double _last = double.NegativeInfinity;
    private double _smoothedRoundTrip;

    public bool HasSample => _count > 0;

    /// <summary>Smoothed round trip in seconds.</summary>
    public double RoundTrip => _smoothedRoundTrip;

    /// <summary>A first rough estimate (a greeting's time stamp), used only until a real sample arrives.</summary>
    public void Seed(double serverTime, double localNow)
    {
        if (_count == 0) _offset = serverTime - localNow;
    }

    /// <summary>A ping sent at local time <paramref name="sent"/>, answered with <paramref name="serverTime"/>, received at <paramref name="received"/>.</summary>
    public void AddSample(double sent, double serverTime, double received)
    {
        var rtt = received - sent;
        if (rtt < 0 || double.IsNaN(rtt)) return;
        _samples[_next] = (rtt, serverTime + rtt / 2 - received);
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        var best = 0;
        for (var i = 1; i < _count; i++)
            if (_samples[i].RoundTrip < _samples[best].RoundTrip) best = i;
        _offset = _samples[best].Offset;
        _smoothedRoundTrip = _count == 1 ? rtt : _smoothedRoundTrip * 0.8 + rtt * 0.2;
    }

    /// <summary>Server time now, given the local clock.</summary>
    public double Now(double localNow)
    {
        var t = localNow + _offset;
        if (t < _last) return _last;
        _last = t;
        return t;
    }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        _offset = 0;
        _last = double.NegativeInfinity;
        _smoothedRoundTrip = 0;
    }
}
