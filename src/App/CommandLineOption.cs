namespace BlobMerge.App;

/// <summary>
/// One command-line option: the parser and the help text are both made from these.
/// <paramref name="Value"/> is the placeholder of its value in the help, null for a switch;
/// <paramref name="Apply"/> sets the options from the value (the empty string for a switch) and throws
/// <see cref="FormatException"/> for a bad one.
/// </summary>
public sealed record CommandLineOption(string Name, string? Value, string Help, Func<AppOptions, string, AppOptions> Apply)
{
    /// <summary>Other spellings of the option, such as a short form.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];

    public bool TakesValue => Value is not null;

    /// <summary>The option as the help shows it: <c>--size WxH</c>.</summary>
    public string Synopsis => TakesValue ? $"{Name} {Value}" : Name;

    public static CommandLineOption Switch(string name, string help, Func<AppOptions, AppOptions> apply) =>
        new(name, null, help, (o, _) => apply(o));
}
