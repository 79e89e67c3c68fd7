namespace Voxiderm.Model;

/// <summary>The addresses of the skin-by-name service.</summary>
public static class SkinService
{
    /// <summary>
    /// Base + "/skin/" + the name + ".png", the name escaped as one path segment, so that no name
    /// ("/", "?", "#", "%", spaces, letters beyond ASCII) can change the request's path or query.
    /// </summary>
    public static string SkinAddress(string baseAddress, string name) =>
        baseAddress.TrimEnd('/') + "/skin/" + Uri.EscapeDataString(name) + ".png";

    /// <summary>A built-in list of names, one a line: line feeds split it, carriage returns and empty lines are dropped.</summary>
    public static string[] SplitNames(string text) =>
        text.Split('\n').Select(n => n.TrimEnd('\r')).Where(n => n.Trim().Length > 0).ToArray();
}
