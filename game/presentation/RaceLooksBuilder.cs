namespace Racer.Game.Presentation;

/// <summary>The race scene's presentation props that stand on their own: the level-up number at the finish and the shader warm-up.</summary>
public static class RaceLooksBuilder
{
    public static void Build()
    {
        TriggerFinishLineVFXLevelUP.Build();
        var warm = new GameObject("Shader Warm Up");
        using (GameObject.Construct()) warm.AddComponent<ShaderWarmUp>().shaderVariantCollections = [ShaderWarmUp.RaceShaders()];
    }
}
