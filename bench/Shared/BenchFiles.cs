namespace Qorvanguard.Bench;

/// <summary>The repository and folder steps the benches that launch the game share.</summary>
static class BenchFiles
{
    /// <summary>The repository's root, found from the working folder upwards.</summary>
    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qorvanguard.sln"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository");
    }

    /// <summary>Copies the game's build (the stand-in beside it) to a folder whose game variables offer a new player the
    /// training skip.</summary>
    public static void CopyBuildOfferingTheSkip(string gameDll, string to)
    {
        CopyFolder(Path.GetDirectoryName(gameDll)!, to);
        var variables = Path.Combine(to, "Fixtures", "game_variables.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(variables))!;
        json["gameVariables"]!["ENABLE_SKIP_FTUE"] = "1";
        File.WriteAllText(variables, json.ToJsonString());
    }

    /// <summary>Copies a folder's whole tree over another, replacing files of the same name.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
