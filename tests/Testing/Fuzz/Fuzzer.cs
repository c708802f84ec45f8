/*
 * Fuzzes the game's file loading against a private copy of the content in a temp folder. The
 * constructor copies the content, lists the files to damage and plays one undamaged session to get
 * a realistic prefs.json. Run then draws a target, a mutation and a seed for each case and hands
 * them to RunCase on a worker thread, which damages the file, plays through Play, judges the
 * result and puts the file back. Cases share that one content copy, so they must run one after
 * another, each restoring its file before the next starts.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Testing;

/// <summary>
/// Damages content files, prefs.json and the records stored in it, one mutation per case, then loads the
/// damaged file through the real loaders and lets the bot play a headless run on it. A case fails when an
/// exception escapes or is logged, when it runs past its time limit, when a file that no longer parses
/// is passed over without a line naming it, or when play stops for good: the bot clears nothing in
/// <see cref="StopFrames"/> frames on a level the undamaged content lets it clear. Deterministic for a
/// seed; shared by the bench and the tests.
/// </summary>
public sealed class Fuzzer : IDisposable
{
    /// <summary>
    /// Cases includes a hung one. MaxManagedBytes is the highest of samples taken on one case in
    /// ten, so a shorter peak can be missed. Failures holds one line per failed case, with the
    /// target, mutation and case seed.
    /// </summary>
    public sealed record Totals(int Cases, int Crashes, int Hangs, int Silent, int Stops, long MaxManagedBytes, IReadOnlyList<string> Failures);

    /// <summary>
    /// The least a case plays, 1.5 seconds of game time at 60 steps a second, even when the level
    /// is cleared sooner.
    /// </summary>
    const int RunFrames = 90;

    /// <summary>How long the bot has to clear a level: far beyond what it needs on an undamaged one.</summary>
    public const int StopFrames = 7200;

    /// <summary>
    /// Compared with the whole log text, so a change of wording in the game leaves only the level
    /// index to show a clear.
    /// </summary>
    const string CompleteLine = "[GameManager] Complete Level";
    const string PrefsTarget = "prefs.json";

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, uint mode);

    readonly Random _random;
    /// <summary>
    /// A new GUID per instance keeps two fuzzers from damaging each other's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "blobmerge-fuzz", Guid.NewGuid().ToString("N"));
    readonly string _content;
    readonly byte[] _basePrefs;
    readonly List<string> _targets = new();
    /// <summary>
    /// Maps a target such as "Levels/Level_001.json" to its place in a bundle, so that Play can
    /// start on the level that was damaged.
    /// </summary>
    readonly Dictionary<string, (int Index, bool Rewarded)> _levelSlots = new(StringComparer.Ordinal);
    // Whether the bot clears the level at a slot on the undamaged content, by slot.
    readonly Dictionary<(int Index, bool Rewarded), bool> _clearsUndamaged = new();

    /// <summary>
    /// The order matters: the content must be copied before the bundles are read and before the
    /// base session boots on it, and the prefs targets come from the records that session stored.
    /// </summary>
    public Fuzzer(int seed)
    {
        _random = new Random(seed);
        _content = Path.Combine(_root, "content");
        var source = ResourceStore.LocateContentRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            var target = Path.Combine(_content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            // Forward slashes let the "Levels/" and "Palettes/" prefix checks work on any
            // platform.
            if (relative.EndsWith(".json", StringComparison.Ordinal)) _targets.Add(relative.Replace('\\', '/'));
        }
        // Directory enumeration has no promised order; without the sort, one seed could pick
        // different targets on another machine.
        _targets.Sort(StringComparer.Ordinal);
        ReadLevelSlots(ABTest.defaultLevelBundleName, rewarded: false);
        ReadLevelSlots(ABTest.rewardedLevelBundleName, rewarded: true);
        _basePrefs = MakeBasePrefs();
        _targets.Add(PrefsTarget);
        using (var prefs = JsonDocument.Parse(_basePrefs))
            foreach (var p in prefs.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.StartsWith('{'))
                    _targets.Add(PrefsTarget + ":" + p.Name);
    }

    /// <summary>What the cases damage: content files by path, prefs.json, and "prefs.json:KEY" for each stored record.</summary>
    public IReadOnlyList<string> Targets => _targets;

    /// <summary>
    /// The counter advances even when TryAdd refuses a repeated template, since the argument is
    /// evaluated first. With templates A, B, A, C, A keeps slot 0 and C gets 3, its true position.
    /// A level in both bundles keeps its default slot, because that bundle is read first.
    /// </summary>
    void ReadLevelSlots(string bundle, bool rewarded)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content, bundle + ".json")));
        var i = 0;
        foreach (var level in doc.RootElement.GetProperty("levels").EnumerateArray())
            _levelSlots.TryAdd("Levels/" + level.GetProperty("template").GetString() + ".json", (i++, rewarded));
    }

    /// <summary>A real store after some play: the records the game writes, in the form it writes them.</summary>
    byte[] MakeBasePrefs()
    {
        var folder = Path.Combine(_root, "base");
        using (var host = NewHost(folder))
        {
            AutoPlayer.Install();
            host.Scenes.LoadScene(MainSceneBuilder.Name);
            // 30 seconds of game time for the bot; the calls after it add a retry mark and a
            // building investment to the stored data.
            for (var i = 0; i < 1800; i++) host.Step(1f / 60f);
            Common.gameData.MarkRetriedToLevel("Level_002");
            Common.gameData.TryInvestStarToBuilding(1);
            host.Prefs.Save();
        }
        // Read only after the host is disposed, so nothing it writes while closing is missed.
        return File.ReadAllBytes(Path.Combine(folder, PreferencesStore.FileName));
    }

    EngineHost NewHost(string dataFolder) => NewHostLogged(dataFolder, []);

    /// <summary>Runs cases until <paramref name="cases"/> are done or the time budget is spent; stops at the first hang.</summary>
    public Totals Run(int cases, TimeSpan caseLimit, TimeSpan? budget = null, Action<int>? progress = null)
    {
        var failures = new List<string>();
        int done = 0, crashes = 0, hangs = 0, silent = 0, stops = 0;
        long maxBytes = 0;
        var clock = Stopwatch.StartNew();
        // The budget is checked between cases, so a run can go over it by about one case limit.
        for (; done < cases && (budget is null || clock.Elapsed < budget); done++)
        {
            // Three draws per case, and the case then uses its own Random made from the third.
            // However many numbers a mutation takes, the cases after it stay the same, and a
            // reported seed is enough to repeat the damage.
            var target = _targets[_random.Next(_targets.Count)];
            var mutation = (Mutation)_random.Next(Enum.GetValues<Mutation>().Length);
            var caseSeed = _random.Next();
            string? failure = null;
            var outcome = CaseOutcome.Passed;
            // The worker writes the captured locals, which are read only once Join has returned
            // true. As a background thread it cannot keep the process alive if it hangs.
            var worker = new Thread(() => (outcome, failure) = RunCase(target, mutation, caseSeed)) { IsBackground = true };
            worker.Start();
            if (!worker.Join(caseLimit))
            {
                hangs++;
                failures.Add($"hang: {target} {mutation} (seed {caseSeed})");
                // The break skips the loop's own increment, so the hung case is counted here.
                done++;
                break; // the engine has one host per process; a stuck one cannot be left behind
            }
            if (outcome == CaseOutcome.Crashed) crashes++;
            if (outcome == CaseOutcome.Silent) silent++;
            if (outcome == CaseOutcome.Stopped) stops++;
            if (failure is not null) failures.Add($"{outcome.ToString().ToLowerInvariant()}: {target} {mutation} (seed {caseSeed}): {failure}");
            // Live memory after a full collection: what the cases keep, not garbage waiting for the collector.
            // Often enough that the large arrays of damaged cases never pile up into gigabytes between collections.
            if (done % 10 == 0) maxBytes = Math.Max(maxBytes, GC.GetTotalMemory(forceFullCollection: true));
            progress?.Invoke(done + 1);
        }
        return new Totals(done, crashes, hangs, silent, stops, maxBytes, failures);
    }

    enum CaseOutcome { Passed, Crashed, Silent, Stopped }

    /// <summary>
    /// Run casts a drawn integer to this enum, so the values must stay contiguous from 0, and
    /// adding or reordering members changes which mutation a given seed picks.
    /// </summary>
    enum Mutation
    {
        DropField, WrongType, NaN, Huge, Negative, EmptyArray, DeepArray, LongArray, DuplicateKey,
        Truncate, InvalidUtf8, FlipByte, Empty, FolderInPlace, FifoInPlace,
    }

    (CaseOutcome, string?) RunCase(string target, Mutation mutation, int seed)
    {
        var random = new Random(seed);
        // "prefs.json" alone gives a null key and means the whole file; "prefs.json:KEY" gives the
        // text after the colon and means that one stored record. Either way the file lies in the
        // case's data folder, not in the content copy.
        var (file, key) = target.StartsWith(PrefsTarget, StringComparison.Ordinal)
            ? (PreferencesStore.FileName, target.Length > PrefsTarget.Length ? target[(PrefsTarget.Length + 1)..] : null)
            : (Path.Combine(_content, target), null);
        var data = NewDataFolder(seed);
        if (key is not null || target == PrefsTarget) file = Path.Combine(data, file);
        // Taken before the damage, as the restore in the finally block depends on it.
        var original = File.ReadAllBytes(file);
        var messages = new List<LogMessage>();
        Outcome played;
        try
        {
            var parses = Damage(file, original, key, mutation, random);
            try
            {
                played = Play(target, data, messages);
            }
            catch (Exception e)
            {
                // Six stack lines are kept to hold the report short.
                return (CaseOutcome.Crashed, $"{e.GetType().Name}: {e.Message}\n{string.Join("\n", (e.StackTrace ?? "").Split('\n').Take(6))}");
            }
            // An exception the game caught and logged fails the case as well, even though play
            // went on.
            if (messages.FirstOrDefault(m => m.Type == LogType.Exception) is { Text: not null } logged)
                return (CaseOutcome.Crashed, logged.Text + "\n" + logged.StackTrace);
            var name = key ?? (target == PrefsTarget ? PrefsTarget : target);
            // Only damage that no longer parses has to be reported, by a warning or worse that
            // contains the name. For a record the name is its key, so a line that mentions just
            // prefs.json does not count.
            if (!parses && !messages.Any(m => m.Type != LogType.Info && m.Text.Contains(name, StringComparison.Ordinal)))
                return (CaseOutcome.Silent, $"no line names {name}");
        }
        finally
        {
            // Runs on the early returns too, and before the undamaged run below, which needs the
            // content whole.
            Restore(file, original);
            DeleteFolder(data);
        }
        // Asked with the content whole again: a level the bot cannot clear undamaged either is no stop.
        if (!played.Cleared && ClearsUndamaged(played.Slot))
            return (CaseOutcome.Stopped, $"nothing cleared in {StopFrames} frames at level {played.Slot.Index}{(played.Slot.Rewarded ? " (rewarded)" : "")}, which the undamaged content clears");
        return (CaseOutcome.Passed, null);
    }

    /// <summary>
    /// Gives each play its own folder, starting from the same base prefs, so that one case's
    /// progress does not reach the next.
    /// </summary>
    string NewDataFolder(int seed)
    {
        var data = Path.Combine(_root, "data", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, PreferencesStore.FileName), _basePrefs);
        return data;
    }

    /// <summary>
    /// A folder that cannot be deleted now is left for Dispose, which removes the whole root.
    /// </summary>
    static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Slot is where play began, not where it ended.
    /// </summary>
    readonly record struct Outcome(bool Cleared, (int Index, bool Rewarded) Slot);

    /// <summary>
    /// Plays the slot on whole content, at most once per slot when it completes, as the answer is
    /// cached. It is asked only after a damaged run cleared nothing, which keeps the long extra run
    /// rare.
    /// </summary>
    bool ClearsUndamaged((int Index, bool Rewarded) slot)
    {
        if (_clearsUndamaged.TryGetValue(slot, out var clears)) return clears;
        // Case seeds are zero or more, so the names -1, -2 and so on cannot collide with a case's
        // folder.
        var data = NewDataFolder(-1 - _clearsUndamaged.Count);
        try
        {
            var played = Play("", data, [], slot);
            return _clearsUndamaged[slot] = played.Cleared;
        }
        finally { DeleteFolder(data); }
    }

    /// <summary>
    /// Boots a host, makes sure the damaged file is read, then lets the bot play. An explicit slot
    /// wins over the target's own; with neither, play starts where the base prefs left off.
    /// </summary>
    Outcome Play(string target, string data, List<LogMessage> messages, (int Index, bool Rewarded)? slot = null)
    {
        using var host = NewHostLogged(data, messages);
        // Loads the level directly, so the damage is met even if play does not get there. The
        // slice drops ".json": "Levels/Level_001.json" becomes "Levels/Level_001".
        if (target.EndsWith(".json", StringComparison.Ordinal) && target.StartsWith("Levels/", StringComparison.Ordinal))
            LevelTemplateLoader.Load(target[..^5]);
        // A damaged palette loads all the level bundles too, not just a damaged bundle.
        if (target.StartsWith("LevelBundle", StringComparison.Ordinal) || target.StartsWith("Palettes/", StringComparison.Ordinal))
            foreach (var bundle in _targets.Where(t => t.StartsWith("LevelBundle", StringComparison.Ordinal)))
                LevelBundle.Load(bundle[..^5]);
        // Read only when a dialog opens, which a short run may never see.
        if (target == Olvane.PromptSettings.Path + ".json") Olvane.PromptSettings.Load();
        var gameData = Common.gameData;
        if ((slot ?? (_levelSlots.TryGetValue(target, out var s) ? s : null)) is { } at)
        {
            if (at.Rewarded) gameData.specifiedRewardedLevelIndex = at.Index;
            else gameData.savedLevelIndex = at.Index;
        }
        // Captured after the slot is set and before the first step, so a later difference can only
        // come from play.
        var start = (gameData.savedLevelIndex, gameData.specifiedRewardedLevelIndex);
        var completions = 0;
        host.Log.MessageLogged += m =>
        {
            if (m.Text == CompleteLine) completions++;
        };
        // A level the loader refused counts as cleared and the next one plays: that moves the index too.
        bool Cleared() => completions > 0 || (Common.gameData.savedLevelIndex, Common.gameData.specifiedRewardedLevelIndex) != start;
        AutoPlayer.Install();
        host.Scenes.LoadScene(MainSceneBuilder.Name);
        // Runs at least 90 frames, then until a clear or frame 7200. A clear at frame 40 still
        // plays to 90, one near frame 500 ends the loop there, and no clear at all takes 120
        // seconds of game time.
        for (var i = 0; i < RunFrames || (i < StopFrames && !Cleared()); i++) host.Step(1f / 60f);
        // Read before the star is earned, so that call cannot affect the verdict.
        var cleared = Cleared();
        gameData.EarnStar(1); // a save after damage must work too
        return new Outcome(cleared, (start.specifiedRewardedLevelIndex ?? start.savedLevelIndex, start.specifiedRewardedLevelIndex.HasValue));
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The listener goes in with the options, so
    /// messages logged during the installs below are collected too. The fixed seed gives damaged
    /// and undamaged runs the same start.
    /// </summary>
    EngineHost NewHostLogged(string data, List<LogMessage> messages)
    {
        var host = new EngineHost(new EngineOptions
        {
            DataFolder = data,
            ContentRoot = _content,
            Seed = 7,
            Headless = true,
            LogToConsole = false,
            LogListener = messages.Add,
        });
        // As the game boots: the service stand-ins, the game, then the services, which read their own record.
        Olvane.Sdk.LocalSdk.Install(host, s => s.fillRate = 1);
        GameSetup.Install(host);
        Olvane.HyperCasual.Core.InitBeforeSceneLoad();
        return host;
    }

    /// <summary>Applies one mutation; answers whether the file still parses as JSON (its loader may still refuse it).</summary>
    static bool Damage(string file, byte[] original, string? key, Mutation mutation, Random random)
    {
        // Only the record is damaged: it goes back as an escaped string, so prefs.json itself
        // stays valid JSON and the answer is about the record. The two in-place mutations have no
        // case in MutateText, so a record drawn with them is merely serialised again.
        if (key is not null)
        {
            var prefs = JsonNode.Parse(original)!.AsObject();
            var record = prefs[key]!.GetValue<string>();
            var damaged = MutateText(Encoding.UTF8.GetBytes(record), mutation, random);
            // A record is a string inside prefs.json: bytes that are not UTF-8 cannot live in it as such.
            prefs[key] = SafeFile.DecodeUtf8(damaged) ?? Encoding.Latin1.GetString(damaged);
            File.WriteAllText(file, prefs.ToJsonString());
            return Parses(Encoding.UTF8.GetBytes(prefs[key]!.GetValue<string>()));
        }
        switch (mutation)
        {
            case Mutation.FolderInPlace:
                File.Delete(file);
                // The inner folder makes it non-empty, which is why Restore deletes recursively.
                Directory.CreateDirectory(Path.Combine(file, "inner"));
                return false;
            case Mutation.FifoInPlace:
                File.Delete(file);
                // 0x1B6 is octal 666, read and write for all before the umask. Opening a FIFO to
                // read blocks until a writer comes, so a loader that opens it blindly shows up as
                // a hang. If mkfifo fails, an empty file takes its place, which does not parse
                // either.
                if (MakeFifo(file, 0x1B6) != 0) File.WriteAllBytes(file, []);
                return false;
        }
        var bytes = MutateText(original, mutation, random);
        File.WriteAllBytes(file, bytes);
        return Parses(bytes);
    }

    static bool Parses(byte[] bytes)
    {
        // Invalid UTF-8 counts as not parsing, as does nesting beyond JsonRecord.MaxDepth, so the
        // loader must name such files in the log.
        if (SafeFile.DecodeUtf8(bytes) is not { } text) return false;
        try
        {
            using var _ = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = JsonRecord.MaxDepth });
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>One of the text mutations, picked by <paramref name="random"/>: for inputs other than files in place (pasted level codes).</summary>
    public static byte[] DamageText(byte[] bytes, Random random)
    {
        var mutations = Enum.GetValues<Mutation>().Where(m => m is not (Mutation.FolderInPlace or Mutation.FifoInPlace)).ToArray();
        return MutateText(bytes, mutations[random.Next(mutations.Length)], random);
    }

    /// <summary>
    /// Works in two stages: mutations on raw bytes return from the first switch, the rest parse the
    /// JSON and change one slot. The input array is not modified, but it may itself be returned
    /// when there is nothing to change.
    /// </summary>
    static byte[] MutateText(byte[] bytes, Mutation mutation, Random random)
    {
        switch (mutation)
        {
            // Keeps 0 to length - 1 bytes, so at least one is lost; Math.Max keeps an empty input
            // at a count of 0.
            case Mutation.Truncate: return bytes[..random.Next(Math.Max(1, bytes.Length))];
            case Mutation.Empty: return [];
            case Mutation.FlipByte:
                {
                    var copy = (byte[])bytes.Clone();
                    // Flips a single bit, so the byte is sure to change.
                    if (copy.Length > 0) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                    return copy;
                }
            case Mutation.InvalidUtf8:
                {
                    var at = random.Next(bytes.Length + 1);
                    // A byte that UTF-8 does not use, a two-byte lead without its continuation,
                    // and an encoded surrogate. The position may equal the length, which appends
                    // them.
                    byte[] bad = random.Next(3) switch { 0 => [0xFF], 1 => [0xC3, 0x28], _ => [0xED, 0xA0, 0x80] };
                    return [.. bytes[..at], .. bad, .. bytes[at..]];
                }
        }
        JsonNode? root;
        // Text that is not JSON gets a flipped bit instead; that case returns from the first
        // switch, so the recursion goes one level deep.
        try { root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return MutateText(bytes, Mutation.FlipByte, random); }
        // The JSON literal null parses to a null node, which has no slots.
        if (root is null) return bytes;
        if (mutation == Mutation.NaN) return NaNText(root, random);
        var slots = new List<(JsonNode Parent, object Key)>();
        Collect(root, slots);
        if (slots.Count == 0) return bytes;
        var (parent, slot) = slots[random.Next(slots.Count)];
        var current = Get(parent, slot);
        switch (mutation)
        {
            case Mutation.DropField:
                if (parent is JsonObject o) o.Remove((string)slot);
                else parent.AsArray().RemoveAt((int)slot);
                break;
            case Mutation.WrongType:
                // The new value may happen to have the old type, as when 0 replaces a number, so
                // this does not guarantee a mismatch.
                Set(parent, slot, random.Next(7) switch
                {
                    0 => JsonValue.Create("x"),
                    1 => JsonValue.Create(0),
                    2 => JsonValue.Create(1.5),
                    3 => JsonValue.Create(true),
                    4 => null,
                    5 => new JsonObject(),
                    _ => new JsonArray(),
                });
                break;
            case Mutation.Huge:
                // 2147483648 and -2147483649 lie just outside int, 1e20 is outside long, and 1e300
                // is outside the finite range of float.
                Set(parent, slot, random.Next(5) switch
                {
                    0 => JsonValue.Create(1e300),
                    1 => JsonValue.Create(-1e300),
                    2 => JsonValue.Create(2147483648L),
                    3 => JsonValue.Create(-2147483649L),
                    _ => JsonValue.Create(1e20),
                });
                break;
            case Mutation.Negative:
                Set(parent, slot, random.Next(3) switch { 0 => JsonValue.Create(-1), 1 => JsonValue.Create(-1000), _ => JsonValue.Create(int.MinValue) });
                break;
            case Mutation.EmptyArray:
                Set(parent, slot, new JsonArray());
                break;
            case Mutation.DeepArray:
                // 70 is a little past the default depth limit of 64 in System.Text.Json; 5000 is
                // far past it.
                var depth = random.Next(2) == 0 ? 70 : 5000;
                return Splice(root, parent, slot, new string('[', depth) + new string(']', depth));
            case Mutation.LongArray:
                // Repeats the slot's own value, so the elements have a plausible shape; a null
                // slot repeats 1.
                var element = current?.ToJsonString() ?? "1";
                return Splice(root, parent, slot, "[" + string.Join(",", Enumerable.Repeat(element, 5000)) + "]");
            case Mutation.DuplicateKey:
                // Puts a second entry before the existing one: {"a":4} becomes {"a":"dup","a":4}.
                // The search takes the first place the name occurs, which may be in another object
                // than the one drawn. An array element or a null value is replaced by "dup"
                // instead.
                if (parent is JsonObject && current is not null)
                {
                    var text = root.ToJsonString();
                    var name = JsonSerializer.Serialize((string)slot);
                    var at = text.IndexOf(name + ":", StringComparison.Ordinal);
                    if (at >= 0) return Encoding.UTF8.GetBytes(text[..at] + name + ":\"dup\"," + text[at..]);
                }
                Set(parent, slot, JsonValue.Create("dup"));
                break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Works on text because NaN and -Infinity are not JSON and a node would not serialise them.
    /// {"y":-0.5} can become {"y":NaN}.
    /// </summary>
    static byte[] NaNText(JsonNode root, Random random)
    {
        var text = root.ToJsonString();
        var numbers = new List<int>();
        // A number is found by the colon right before it, which relies on the compact output of
        // ToJsonString. Numbers inside arrays are not candidates.
        for (var i = 0; i < text.Length; i++)
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && i > 0 && text[i - 1] == ':') numbers.Add(i);
        // With no candidate, a trailing NaN still makes the text invalid.
        if (numbers.Count == 0) return Encoding.UTF8.GetBytes(text + "NaN");
        var start = numbers[random.Next(numbers.Count)];
        var end = start + 1;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '+' or '-')) end++;
        return Encoding.UTF8.GetBytes(text[..start] + (random.Next(2) == 0 ? "NaN" : "-Infinity") + text[end..]);
    }

    /// <summary>Replaces one slot with raw text that the node API would refuse to build (too deep) or build slowly.</summary>
    static byte[] Splice(JsonNode root, JsonNode parent, object slot, string raw)
    {
        // A placeholder string goes into the slot, the tree is serialised, and the placeholder is
        // cut out of the text for the raw value. Its control characters make a clash with real
        // content unlikely.
        const string marker = "\"\u0001fuzz\u0001\"";
        Set(parent, slot, JsonValue.Create("\u0001fuzz\u0001"));
        var text = root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var at = text.IndexOf(marker.Replace("\u0001", "\\u0001", StringComparison.Ordinal), StringComparison.Ordinal);
        var length = marker.Replace("\u0001", "\\u0001", StringComparison.Ordinal).Length;
        return at < 0 ? Encoding.UTF8.GetBytes(text) : Encoding.UTF8.GetBytes(text[..at] + raw + text[(at + length)..]);
    }

    /// <summary>
    /// Lists each slot below the root as parent and key, not as a node, because a JSON null has no
    /// node and must still be replaceable. The key is a string for an object and an int for an
    /// array; Get and Set cast on that basis. The root has no parent, so it is not listed.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, object)> slots)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    slots.Add((o, k));
                    if (v is not null) Collect(v, slots);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    slots.Add((a, i));
                    if (a[i] is { } v) Collect(v, slots);
                }
                break;
        }
    }

    static JsonNode? Get(JsonNode parent, object slot) => parent is JsonObject o ? o[(string)slot] : parent.AsArray()[(int)slot];

    static void Set(JsonNode parent, object slot, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)slot] = value;
        else parent.AsArray()[(int)slot] = value;
    }

    /// <summary>
    /// The path may now hold a folder, a file, a FIFO, a link or nothing. It is cleared first
    /// because writing fails on a folder and can block on a FIFO. The link check also catches a
    /// link whose target is gone.
    /// </summary>
    static void Restore(string file, byte[] original)
    {
        if (Directory.Exists(file)) Directory.Delete(file, recursive: true);
        else if (SafeFile.Probe(file, out _) != FileKind.Missing || new FileInfo(file).LinkTarget is not null) File.Delete(file);
        File.WriteAllBytes(file, original);
    }

    /// <summary>
    /// Removes the content copy, the base session and leftover data folders. An IOException, such
    /// as from a file a hung case still holds, is ignored.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
