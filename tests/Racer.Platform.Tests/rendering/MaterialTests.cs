/*
 * Checks how materials store their inputs, how renderers hold property blocks and instance
 * materials, and how shader source files are read. Most tests write through one path and read back
 * through another, or change the source after handing it over, to show which state is shared and
 * which is copied. Global shader inputs live with the engine, so a fresh engine is started for
 * each test. The shader file tests at the end need no material: they call ShaderInterface directly
 * with text or a file name.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class MaterialTests
{
    private readonly Engine _engine = Engine.StartFresh();

    [Fact]
    public void EveryKindOfInputIsKeptAndReadBackEvenWhenNoShaderUsesIt()
    {
        var m = new Material(Shader.Standard);
        var tex = Texture.Solid(2, 2, Color.Red);
        m.SetFloat("_FadeProgress", 0.25f);
        m.SetInt("_Stage", 3);
        m.SetColor("_EmissionColor", new Color(0.33f, 0.33f, 0.33f));
        m.SetVector("_OBPanDirection", new Vector4(1f, 2f, 0f, 0f));
        m.SetTexture("_BaseMap", tex);
        m.SetVectorArray("CharactersPosition", [new Vector4(1f, 2f, 3f, 0f), new Vector4(9999f)]);
        m.SetFloatArray("CharactersTime", [0.5f, 1.5f]);
        // No shader declares this name, yet the value is kept and HasProperty reports it once it
        // has been set.
        m.SetFloat("_NotInAnyShader", 7f);

        Assert.Equal(0.25f, m.GetFloat("_FadeProgress"));
        Assert.Equal(3, m.GetInt("_Stage"));
        // The EmissionColor property reads the same input that was set by name above.
        Assert.Equal(new Color(0.33f, 0.33f, 0.33f), m.EmissionColor);
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), m.GetVector("_OBPanDirection"));
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        Assert.Equal([new Vector4(1f, 2f, 3f, 0f), new Vector4(9999f)], m.GetVectorArray("CharactersPosition"));
        Assert.Equal([0.5f, 1.5f], m.GetFloatArray("CharactersTime"));
        Assert.Equal(7f, m.GetFloat("_NotInAnyShader"));
        Assert.True(m.HasProperty("_NotInAnyShader"));
    }

    /// <summary>
    /// The default belongs to the shader and not to the name: "_Cutoff" is 0.5 in the standard
    /// shader and 1 in the decal one. An undeclared input reads as 0.
    /// </summary>
    public static TheoryData<string, string, bool, float> Declared => new()
    {
        // shader, input, declared, default when never set
        { Shader.StandardName, "_ArmorBlend", true, -1f },
        { Shader.StandardName, "_Alpha", true, 1f },
        { Shader.StandardName, "_BaseColor", true, 1f },
        { Shader.StandardName, "_Cutoff", true, 0.5f },
        { Shader.DecalName, "_Cutoff", true, 1f },
        { Shader.ColorFogName, "_FogIntensity", true, 1f },
        { Shader.SpeedBlurName, "_RadialStr", true, 4f },
        { Shader.StandardName, "_Unheard", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void UnsetInputsReadAsTheShadersDefaults(string shader, string input, bool declared, float value)
    {
        var m = new Material(Shader.Find(shader)!);
        Assert.Equal(declared, m.HasProperty(input));
        // HasProperty is true for a declared input that was never given a value, while IsSet is
        // true only after a value was set on the material.
        Assert.False(m.IsSet(input));
        Assert.Equal(value, m.GetFloat(input));
    }

    [Fact]
    public void ACopyChangesIndependently()
    {
        var original = new Material(Color.Red) { Name = "Skin", Surface = SurfaceMode.Transparent };
        original.SetVectorArray("CharactersPosition", [Vector4.One]);
        original.EnableKeyword("_DECOY_ACTIVATED_ON");
        var copy = new Material(original);

        // The value, the array and the keyword are all changed on the copy after copying. If
        // either container were shared, the checks on the original below would see the change.
        copy.Color = Color.Blue;
        copy.SetVectorArray("CharactersPosition", [Vector4.Zero]);
        copy.DisableKeyword("_DECOY_ACTIVATED_ON");

        Assert.Equal(Color.Red, original.Color);
        Assert.Equal([Vector4.One], original.GetVectorArray("CharactersPosition"));
        Assert.True(original.IsKeywordEnabled("_DECOY_ACTIVATED_ON"));
        Assert.Equal("Skin", copy.Name);
        Assert.Equal(SurfaceMode.Transparent, copy.Surface);
    }

    [Fact]
    public void KeywordsAreListedInTheOrderEnabled()
    {
        var m = new Material(Shader.Standard);
        m.EnableKeyword("_EMISSION");
        m.EnableKeyword("_DECOY_ACTIVATED_ON");
        // Enabling a keyword that is already on neither adds it twice nor moves it to the end.
        m.EnableKeyword("_EMISSION");
        Assert.Equal(["_EMISSION", "_DECOY_ACTIVATED_ON"], m.ShaderKeywords);
        m.DisableKeyword("_EMISSION");
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        // Assigning the list replaces the whole set, so "_DECOY_ACTIVATED_ON", still on until now,
        // is gone as well.
        m.ShaderKeywords = ["A", "B"];
        Assert.Equal(["A", "B"], m.ShaderKeywords);
    }

    [Fact]
    public void SettingTheSameValueAgainIsNotAChange()
    {
        var m = new Material(Color.White);
        m.SetFloat("_ArmorBlend", 0.5f);
        // Version is compared only for equality, so the test does not depend on how far a change
        // moves it.
        var version = m.Version;
        m.SetFloat("_ArmorBlend", 0.5f);
        Assert.Equal(version, m.Version);
        m.SetFloat("_ArmorBlend", 0.6f);
        Assert.NotEqual(version, m.Version);
    }

    [Fact]
    public void APropertyBlockIsCopiedIntoTheRendererAndReadBack()
    {
        var renderer = new GameObject("Body").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        // Reading from a renderer that has no block leaves the target empty.
        renderer.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);

        block.SetFloat("_ActivateArmor", 1f);
        block.SetFloat("_ArmorBlend", -1f);
        renderer.SetPropertyBlock(block);
        // Changed after being handed over: the renderer must still give back -1, which shows that
        // it took a copy.
        block.SetFloat("_ArmorBlend", 0.75f);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat("_ActivateArmor"));
        Assert.Equal(-1f, read.GetFloat("_ArmorBlend"));
        // The block overrides the input for this renderer only. Its material still reads 0.
        Assert.Equal(0f, renderer.Material.GetFloat("_ActivateArmor"));

        // Null removes the block altogether.
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void ABlockReadBackAndWrittenEachFrameCopiesItsValuesAndArrays()
    {
        var renderer = new GameObject("Body").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Glow", 0.25f);
        block.SetVectorArray("_Points", [Vector4.One, Vector4.UnitX]);
        renderer.SetPropertyBlock(block);
        for (var frame = 1; frame <= 3; frame++)
        {
            // The same block object goes round each time, as in a per-frame update. The array
            // keeps its length of two, so storage could be reused, and the values must still be
            // copied both ways.
            renderer.GetPropertyBlock(block);
            block.SetFloat("_Glow", frame);
            block.SetVectorArray("_Points", [new Vector4(frame), Vector4.UnitY]);
            renderer.SetPropertyBlock(block);
        }
        // Written after the last SetPropertyBlock, so the renderer must keep what frame 3 gave it:
        // 3 for the float and (3, 3, 3, 3) for the first vector.
        block.SetVectorArray("_Points", [Vector4.Zero, Vector4.Zero]);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(3f, read.GetFloat("_Glow"));
        Assert.Equal([new Vector4(3f), Vector4.UnitY], read.GetVectorArray("_Points"));
    }

    [Fact]
    public void AClonedRendererKeepsItsOwnBlockAndInstanceMaterial()
    {
        var shared = new Material(Color.Green);
        var r = new GameObject("Part").AddComponent<MeshRenderer>();
        r.Material = shared;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_FadeProgress", 0.5f);
        r.SetPropertyBlock(block);
        // Reading InstanceMaterial gives the renderer a material of its own, so the shared one
        // stays green.
        r.InstanceMaterial.Color = Color.Red;

        // The clone is made after the block and the instance material exist, so both have to be
        // duplicated and not just referenced.
        var clone = GameObject.Instantiate(r);
        // One block object serves both renderers in turn. The first must still read 0.5 after the
        // second was given 0.9.
        block.SetFloat("_FadeProgress", 0.9f);
        clone.SetPropertyBlock(block);
        clone.InstanceMaterial.Color = Color.Blue;

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(0.5f, read.GetFloat("_FadeProgress"));
        Assert.Equal(Color.Red, r.Material.Color);
        Assert.Equal(Color.Green, shared.Color);
        Assert.NotSame(r.Material, clone.Material);
    }

    [Fact]
    public void TheInstanceMaterialIsMadeOnceAndLeavesTheSharedOneAlone()
    {
        var shared = new Material(Color.White);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;
        // The first read makes the copy and puts it in place, so later reads of InstanceMaterial
        // and Material both return that object.
        var own = a.InstanceMaterial;
        own.SetColor("_EmissionColor", new Color(0.33f, 0.33f, 0.33f));
        Assert.Same(own, a.InstanceMaterial);
        Assert.Same(own, a.Material);
        Assert.Same(shared, b.Material);
        // The shared material was never given an emission colour, so it still reads the default:
        // black with zero alpha.
        Assert.Equal(Color.Black.WithAlpha(0f), shared.EmissionColor);
    }

    [Fact]
    public void GlobalInputsBelongToTheEngine()
    {
        Shader.SetGlobalFloat("HighFogValue", -10f);
        Shader.SetGlobalFloat("LowFogValue", -30f);
        Shader.EnableKeyword("_RAIN");
        Assert.Equal(-10f, Shader.GetGlobalFloat("HighFogValue"));
        Assert.True(Shader.IsKeywordEnabled("_RAIN"));
        // The new engine becomes the current one and starts with no globals. An unset global float
        // reads as 0 and an unset keyword as off.
        Engine.StartFresh();
        Assert.Equal(0f, Shader.GetGlobalFloat("HighFogValue"));
        Assert.False(Shader.IsKeywordEnabled("_RAIN"));
    }

    /// <summary>
    /// Additive surfaces share the transparent queue, so the mapping from surface to queue is not
    /// one to one.
    /// </summary>
    public static TheoryData<SurfaceMode, int> Queues => new()
    {
        { SurfaceMode.Opaque, RenderQueue.Geometry },
        { SurfaceMode.Cutout, RenderQueue.AlphaTest },
        { SurfaceMode.Transparent, RenderQueue.Transparent },
        { SurfaceMode.Additive, RenderQueue.Transparent },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void TheQueueFollowsTheSurfaceUntilSet(SurfaceMode surface, int queue)
    {
        var m = new Material(Color.White) { Surface = surface };
        Assert.Equal(queue, m.RenderQueue);
        // An explicit number takes over from the one derived from the surface.
        m.RenderQueue = 3500;
        Assert.Equal(3500, m.RenderQueue);
    }

    [Fact]
    public void TheTextureOffsetAndScaleShareOneInput()
    {
        var m = new Material(Color.White);
        Assert.Equal(Vector2.One, m.MainTextureScale);
        // Both properties write to one vector, scale in x and y and offset in z and w. Setting the
        // scale second must leave the offset alone, giving (2, 3, 0.25, 0.5).
        m.MainTextureOffset = new Vector2(0.25f, 0.5f);
        m.MainTextureScale = new Vector2(2f, 3f);
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0.5f), m.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void ABadShaderFileNamesTheFileAndTheLine()
    {
        var list = new List<UniformDecl>();
        // The text after the equals sign in the comment is read as the default value. "x" is not a
        // number, and it stands on the second line, hence "glow.fs:2".
        var e = Assert.Throws<FormatException>(() => ShaderInterface.Parse("#version 330\nuniform float _A; // = x\n", "glow.fs", list));
        Assert.Contains("glow.fs:2", e.Message);
        // A cube sampler is not an accepted input type, so the declaration itself is the error.
        e = Assert.Throws<FormatException>(() => ShaderInterface.Parse("uniform samplerCube _Sky;\n", "sky.fs", list));
        Assert.Contains("sky.fs:1", e.Message);
        // Read does not throw for a missing file, unlike Parse for bad text. It returns a result
        // whose Error names the file.
        var missing = ShaderInterface.Read("no_such_file.fs");
        Assert.Contains("no_such_file.fs", missing.Error);
    }

    [Theory]
    [InlineData("standard.fs", "float fogFactor(float dist)")]
    [InlineData("standard.fs", "float noise(vec3 x)")]
    [InlineData("decal.fs", "float fogFactor(float dist)")]
    [InlineData("particles.fs", "float fogFactor(float dist)")]
    [InlineData("sky.fs", "float fbm(vec3 p)")]
    [InlineData("sky.fs", "vec3 screenFogSky(vec3 src, vec3 dir)")]
    public void SharedShaderCodeIsPastedInPlaceOfItsInclude(string file, string function)
    {
        var source = ShaderInterface.ReadSource(file);
        // No include directive may be left over, and the included function must be present in the
        // text. The rows name one such function per case, spelled as it must appear.
        Assert.DoesNotContain("#include", source);
        Assert.Contains(function, source);
    }
}
