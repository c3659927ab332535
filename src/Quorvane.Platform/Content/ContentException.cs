namespace Quorvane.Platform.Content;

/// <summary>A content problem: a missing scene, a broken file.</summary>
public class ContentException(string message) : Exception(message);
