using Quorvane.Utilities;

namespace Quorvane.Settings;

/// <summary>Game-wide tuning asset; it holds nothing yet.</summary>
public sealed class GameSettings : StaticScriptableObject<GameSettings>
{
}
