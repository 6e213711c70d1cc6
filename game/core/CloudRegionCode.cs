namespace Racer.Game.Core;

/// <summary>The regions of the networking service, as stored numbers; <c>none</c> means the best region.</summary>
public enum CloudRegionCode
{
    eu = 0,
    us = 1,
    asia = 2,
    jp = 3,
    none = 4,
    au = 5,
    usw = 6,
    sa = 7,
    cae = 8,
    kr = 9,
    @in = 10,
    ru = 11,
    rue = 12,
}
