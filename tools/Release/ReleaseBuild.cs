using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlobMerge.Release;

/// <summary>One platform's archive: a self-contained publish of the game, its licences and, on Linux, the desktop files.</summary>
static class ReleaseBuild
{
    /// <summary>
    /// Measured on linux-x64 (size unpacked, start to the 60th headless frame): plain 84 MB, 285 ms;
    /// ReadyToRun 87 MB, 225 ms; trimmed 33 MB, 520 ms (trimming rewrites the framework without its
    /// precompiled code); both 49 MB, 225 ms. Both, then. The trimming is partial: only the framework
    /// is trimmed, our assemblies and the libraries they use stay whole, so the records that the JSON
    /// reader fills by reflection keep their members. For the time to the first frame, a composite image
    /// and TieredPGO off were measured against these (the game and a bare window, interleaved): both
    /// within the noise for either program, so neither is used.
    /// </summary>
    static readonly string[] PublishOptions =
    [
        "-c", "Release", "--self-contained", "true",
        "-p:PublishReadyToRun=true",
        "-p:PublishTrimmed=true", "-p:TrimMode=partial",
        "-p:JsonSerializerIsReflectionEnabledByDefault=true",
        // The analysis flags every reflection use of the untrimmed game; the partial mode is the answer to it.
        "-p:SuppressTrimAnalysisWarnings=true",
        "-p:PublishDocumentationFile=false", "-p:PublishReferencesDocumentationFiles=false",
    ];

    public static bool Make(string root, Platform platform, string version, string archive)
    {
        var stage = Path.Combine(root, "artifacts", "release", "stage", platform.Rid);
        if (!Publish(root, "src/App/App.csproj", platform.Rid, stage)) return false;
        File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(stage, "LICENSE"));
        WithoutDebugCode(Path.Combine(stage, "content", "Services", "prompts.json"));
        if (platform.IsLinux) DesktopFiles.Stage(root, stage, version);

        if (File.Exists(archive)) File.Delete(archive);
        if (platform.Zip) Archive.Zip(stage, platform.TopFolder(version), archive);
        else Archive.TarGz(stage, platform.TopFolder(version), archive, platform.IsExecutable);
        return true;
    }

    /// <summary>Publishes a project for a platform as the archives are made, into an emptied folder.</summary>
    public static bool Publish(string root, string project, string rid, string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        if (Tool.Run(root, "dotnet", ["publish", project, "-r", rid, .. PublishOptions, "-o", folder])) return true;
        Console.Error.WriteLine($"publishing {project} for {rid} failed");
        return false;
    }

    /// <summary>Players get no keypad code for the debug menu: an empty code turns the back door off.</summary>
    static void WithoutDebugCode(string prompts)
    {
        var settings = JsonNode.Parse(File.ReadAllText(prompts))!.AsObject();
        settings["debugMenuPassword"] = "";
        File.WriteAllText(prompts, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
