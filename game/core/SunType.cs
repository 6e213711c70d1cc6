namespace Racer.Game.Core;

/// <summary>The lighting theme of a map or episode; the lighting preset of that type is applied to the scene.</summary>
public enum SunType
{
    Morning = 0,
    Noon = 1,
    Afternoon = 2,
    Sunset = 3,
    Night = 4,
    Hell = 5,
    Overcast = 6,
    Cemetery = 7,
    Elfland = 8,
    Blizzard = 9,
    Jungle = 10,
    Caves = 11,
    Countryside = 12,
    Sky_city = 13,
    Sky_city_night = 14,
    Desert = 15,
    Desert_night = 16,
    China_night = 17,
    Neopolis = 18,
}
