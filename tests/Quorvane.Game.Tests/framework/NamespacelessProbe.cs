using Quorvane.Utilities;

/// <summary>A singleton outside any namespace, as the gameplay singletons are.</summary>
sealed class NamespacelessProbe : Singleton<NamespacelessProbe>
{
}
