namespace Racer.Game.Track.Building;

/// <summary>The tile templates of a resource folder, in file-name order; files that are not templates (a palette) are passed over.</summary>
internal static class TileTemplateLibrary
{
    public static IReadOnlyList<TileTemplate> LoadFolder(string folder)
    {
        var dir = System.IO.Path.Combine(Resources.Library.Root, folder.TrimEnd('/'));
        if (!Directory.Exists(dir))
        {
            Log.Warn($"No tile templates are under '{folder}'.");
            return [];
        }
        var list = new List<TileTemplate>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var path = folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(file);
            try
            {
                if (TileTemplate.IsTemplateFile(path)) list.Add(TileTemplate.Load(path));
            }
            catch (DataAssetException e)
            {
                Log.Error(e.Message);
            }
        }
        return list;
    }
}
