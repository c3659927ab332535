namespace Quorvane.Game.Tests.Reliability;

/// <summary>A test over the shipped main scene: skipped, saying so, while content/Scenes/Main.json is not there.</summary>
public sealed class ShippedSceneFactAttribute : FactAttribute
{
    public const string Scene = "Scenes/Main";

    public ShippedSceneFactAttribute()
    {
        if (!File.Exists(Path.Combine(RepositoryPaths.Content, Scene + ".json"))) Skip = $"there is no content/{Scene}.json yet";
    }
}
