using System.Reflection;

namespace Offroad.Platform.Diagnostics;

/// <summary>The game's version as the build stamped it: the version number and the commit it was built from.</summary>
public static class GameVersion
{
    /// <summary>Such as "0.6.0+1c32657"; just "0.6.0" for a build made outside a clone.</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The version number alone, for file names ("0.6.0").</summary>
    public static string Number => Text.Split('+')[0];
}
