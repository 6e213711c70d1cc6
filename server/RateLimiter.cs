namespace Racer.RoomServer;

/// <summary>A token bucket: <c>rate</c> tokens a second up to <c>burst</c>; one message takes one.</summary>
internal sealed class RateLimiter(int rate, int burst)
{
    private double _tokens = burst;
    private double _last = double.NaN;

    public bool TryTake(double now)
    {
        if (double.IsNaN(_last)) _last = now;
        _tokens = Math.Min(burst, _tokens + (now - _last) * rate);
        _last = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
