using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The editing under way: the level with its whole history, where it is saved, and the tool settings. It
/// outlives the editor scene, so playing the level and coming back finds everything as it was, undo included.
/// </summary>
public sealed class EditorSession
{
    public const string SceneName = "Sorvelle/Scenes/EditorScene";

    /// <summary>The host's slot for it: each host (a test's, the game's) has its own.</summary>
    sealed class Slot
    {
        public EditorSession? Value;
    }

    static Slot Current => EngineHost.Current.Services.GetOrInstall(() => new Slot());

    EditorSession(EditorHistory history, string savePath)
    {
        this.history = history;
        this.savePath = savePath;
    }

    public static EditorSession? current => Current.Value;

    public EditorHistory history { get; }

    /// <summary>The file Save writes: the one opened, or a new one under levels/ in the data folder.</summary>
    public string savePath { get; set; }

    public EditorTool tool { get; set; } = EditorTool.Bubble;
    public bool snap { get; set; } = true;
    /// <summary>The value and colour (code) new bubbles get.</summary>
    public int value { get; set; } = 1;
    public int? code { get; set; } = 0;
    public EditorItem? selection { get; set; }
    /// <summary>Where the keyboard places things on the board.</summary>
    public Vector2 cursor { get; set; } = new(0, 4);
    /// <summary>A line for the player after opening (a file that could not be read, say).</summary>
    public string? notice { get; set; }

    public LevelTemplate level => history.current;

    /// <summary>
    /// Starts editing the file at <paramref name="path"/>: the level it holds, or a new one when it does not
    /// exist yet. A file that cannot be read is left untouched; a new level starts and saves elsewhere.
    /// Without a path, a new level saved under levels/.
    /// </summary>
    public static EditorSession Open(EngineHost host, string? path)
    {
        string? notice = null;
        LevelTemplate? level = null;
        if (path is not null && File.Exists(path))
        {
            var read = PlayerLevels.Read(path);
            level = read.level;
            if (read.problem is { } problem)
            {
                notice = problem;
                host.Log.Warning($"The editor cannot open {path}: {problem}");
                path = null;
            }
        }
        path ??= PlayerLevels.PathOf(host, PlayerLevels.NewStem(host));
        level ??= LevelEdits.Empty(PlayerLevels.TemplateName(path), PlayerLevels.DefaultPalette);
        var session = new EditorSession(new EditorHistory(level with { name = PlayerLevels.TemplateName(path) }), path) { notice = notice };
        Current.Value = session;
        return session;
    }

    /// <summary>Opens the editor scene on a file (see <see cref="Open"/>).</summary>
    public static void Enter(EngineHost host, string? path)
    {
        Open(host, path);
        host.Scenes.LoadScene(SceneName);
    }

    /// <summary>Back in the editor scene with this session, as it was left.</summary>
    public static void Resume(EngineHost host) => host.Scenes.LoadScene(SceneName);
}
