namespace Engine;

/// <summary>Where the application keeps its configuration files.</summary>
public static class ConfigPaths
{
    /// <summary>
    /// <paramref name="explicitFolder"/> if given, else the folder named by <paramref name="environmentVariable"/>,
    /// else $XDG_CONFIG_HOME/&lt;app&gt;, else ~/.config/&lt;app&gt;.
    /// </summary>
    public static string Resolve(string appName, string? explicitFolder = null, string? environmentVariable = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        if (environmentVariable is not null && Environment.GetEnvironmentVariable(environmentVariable) is { Length: > 0 } fromEnv)
            return Path.GetFullPath(fromEnv);
        if (string.IsNullOrWhiteSpace(appName) || appName.IndexOfAny(['/', '\\', '\0']) >= 0 || appName is "." or "..")
            throw new ArgumentException($"Invalid application name '{appName}'.", nameof(appName));
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, appName);
    }
}
