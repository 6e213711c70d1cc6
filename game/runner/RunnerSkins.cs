using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The looks of every hero skin (data/Runner/RunnerSkins.json): a skin template's name ("Heroes/Calum/Default")
/// and the colours of its procedural figure. Loaded once per engine; a colour that does not read names the
/// file and the entry.
/// </summary>
public sealed class RunnerSkins
{
    public const string ResourcePath = "Runner/RunnerSkins";

    public List<SkinLook> skinLookList = [];

    /// <summary>One skin's figure: its torso and arms, its legs and visor, its head and hands.</summary>
    public sealed class SkinLook
    {
        public string skinTemplateName = "";
        public string bodyColor = "#3A6FD8";
        public string accentColor = "#22242C";
        public string skinColor = "#F2C29B";
        public bool hasOmniToolAnimation = true;

        internal Color Body;
        internal Color Accent;
        internal Color Skin;
    }

    public static RunnerSkins Current => Engine.Current.GetService<Holder>().Skins;

    /// <exception cref="DataAssetException">The file is missing, or an entry has no name or a colour that does not read.</exception>
    public static RunnerSkins Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var skins = Resources.Load<RunnerSkins>(path) ?? throw new DataAssetException(file, "", "the runner skins are missing");
        for (var i = 0; i < skins.skinLookList.Count; i++)
        {
            var look = skins.skinLookList[i] ?? throw new DataAssetException(file, $"skinLookList[{i}]", "the entry is empty");
            if (look.skinTemplateName.Length == 0) throw new DataAssetException(file, $"skinLookList[{i}].skinTemplateName", "the skin has no template name");
            look.Body = Read(file, i, nameof(look.bodyColor), look.bodyColor);
            look.Accent = Read(file, i, nameof(look.accentColor), look.accentColor);
            look.Skin = Read(file, i, nameof(look.skinColor), look.skinColor);
        }
        return skins;
    }

    private static Color Read(string file, int i, string field, string text) =>
        Color.TryParseHex(text, out var c) ? c : throw new DataAssetException(file, $"skinLookList[{i}].{field}", $"'{text}' is not a colour (#RRGGBB)");

    /// <summary>The look of a skin template, or the first look when the name is unknown.</summary>
    public SkinLook? Find(string skinTemplateName) => skinLookList.Find(l => l.skinTemplateName == skinTemplateName) ?? (skinLookList.Count > 0 ? skinLookList[0] : null);

    public bool Has(string skinTemplateName) => skinLookList.Exists(l => l.skinTemplateName == skinTemplateName);

    public sealed class Holder : IEngineService
    {
        private RunnerSkins? _skins;

        public RunnerSkins Skins => _skins ??= Load();

        public void Attach(Engine engine)
        {
        }
    }
}
