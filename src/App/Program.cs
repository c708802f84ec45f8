using BlobMerge.App;
using BlobMerge.Engine.Raylib;

// Before the options are parsed, so the window's libraries load meanwhile in any run that may open one.
if (MayOpenWindow(args)) WindowLibraries.Preload();

AppOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"BlobMerge: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(BuildInfo.Describe);
    return 0;
}

return Boot.Run(options);

static bool MayOpenWindow(string[] args)
{
    foreach (var a in args)
        if (a is "--headless" or "--replay" or "--help" or "-h" or "--version" || a.StartsWith("--replay=", StringComparison.Ordinal)) return false;
    return true;
}
