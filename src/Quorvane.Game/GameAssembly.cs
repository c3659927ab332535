namespace Quorvane;

/// <summary>Marks the game's assembly so the content layer can find its component types.</summary>
public static class GameAssembly
{
    public static global::System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
