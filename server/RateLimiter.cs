namespace Racer.RoomServer;

/// <summary>A token bucket: <c>rate</c> tokens a second up to <c>burst</c>; one message takes one, or more when asked.</summary>
internal sealed class RateLimiter(int rate, int burst)
{
    private double _tokens = burst;
    private double _last = double.NaN;

    public bool TryTake(double now, int count = 1)
    {
        if (double.IsNaN(_last)) _last = now;
        _tokens = Math.Min(burst, _tokens + (now - _last) * rate);
        _last = now;
        if (_tokens < count) return false;
        _tokens -= count;
        return true;
    }
}
