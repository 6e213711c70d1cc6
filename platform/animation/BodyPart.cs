namespace Racer.Platform.Animation;

/// <summary>The parts of a model the procedural poses move. Each rotates about its own origin: put the joint (shoulder, hip, neck) there.</summary>
public enum BodyPart
{
    /// <summary>The model's root under the animated object: bobbing, leaning, lying down.</summary>
    Body,
    Torso,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}
