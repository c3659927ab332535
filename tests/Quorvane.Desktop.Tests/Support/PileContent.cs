namespace Quorvane.Tests.Support;

/// <summary>A content folder whose one scene no machine plays in real time: the game's start-up and six
/// hundred bodies dropped into one spot, so that every physics step takes seconds.</summary>
public static class PileContent
{
    public const string Scene = "Scenes/Pile";

    /// <summary>Writes the folder and returns it.</summary>
    public static string Write(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "Settings"));
        File.WriteAllText(Path.Combine(folder, "Settings", "GeneralSettings.json"), """{ "type": "GeneralSettings", "targetFrameRate": 60 }""");
        var bodies = string.Join(",\n", Enumerable.Range(0, 600).Select(i =>
            $$"""{ "name": "B{{i}}", "position": [0, {{(i % 10 * 0.01f).ToString(global::System.Globalization.CultureInfo.InvariantCulture)}}, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider", "size": [1, 1, 1] } ] }"""));
        File.WriteAllText(Path.Combine(folder, "Scenes", "Pile.json"),
            $$"""{ "type": "Scene", "objects": [ { "name": "Start", "components": [ { "type": "GameStartPoint" } ] }, {{bodies}} ] }""");
        return folder;
    }
}
