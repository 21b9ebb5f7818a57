using System.Reflection;

namespace Gravlo.Engine;

/// <summary>
/// The version of this build, read once from the assemblies' informational version: the project's version number
/// (or a release tag's, given by the publish script) and the commit the build was made from, as "1.2.0+&lt;commit&gt;".
/// Every assembly of a build carries the same one, so the log, <c>--version</c>, the settings popup and analytics all
/// say the same thing.
/// </summary>
public sealed record BuildVersion(string Number, string Commit)
{
    /// <summary>Length of the commit shown where space is short (the settings popup).</summary>
    public const int ShortCommitLength = 7;

    /// <summary>This build's version.</summary>
    public static BuildVersion Current { get; } = Parse(
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The number and the whole commit, as the log's first line and <c>--version</c> print it.</summary>
    public string Full => Commit.Length == 0 ? Number : $"{Number}+{Commit}";

    /// <summary>The number and the commit shortened to <see cref="ShortCommitLength"/> characters.</summary>
    public string Short => Commit.Length == 0 ? Number : $"{Number}+{Commit[..Math.Min(ShortCommitLength, Commit.Length)]}";

    public override string ToString() => Full;

    /// <summary>
    /// Splits an informational version "number+metadata": the metadata is the commit. A build made outside a git
    /// checkout has no commit; a missing or empty text reads as "0.0.0".
    /// </summary>
    public static BuildVersion Parse(string? informational)
    {
        var text = informational?.Trim() ?? "";
        if (text.Length == 0) return new BuildVersion("0.0.0", "");
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return new BuildVersion(text, "");
        var number = text[..plus];
        return new BuildVersion(number.Length == 0 ? "0.0.0" : number, text[(plus + 1)..]);
    }
}
