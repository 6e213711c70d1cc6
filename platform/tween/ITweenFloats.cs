namespace Racer.Platform.Tween;

/// <summary>Something with named float inputs that tweens can drive (a material, a property block).</summary>
public interface ITweenFloats
{
    float GetFloat(string name);

    void SetFloat(string name, float value);
}
