/*
 * Caches sounds by name and tracks when each may be freed. Load returns a clip at once, usually
 * still loading; ManualUpdate must then run regularly to turn the finished request into audio or
 * an exception, and to trim the cache. The dictionary and the ranked list hold the same clips, so
 * loading and unloading change both together. Channels raise and lower a clip's reference count
 * directly, and eviction passes over clips that are referenced or still loading.
 */
using BlobMerge.Engine;

namespace Olvane;

public sealed partial class SoundManager
{
    /// <summary>A named clip in the cache: its load, its audio once loaded, and how many channels use it.</summary>
    public sealed class Clip
    {
        internal int referenceCount;
        internal ResourceRequest? loadRequest;
        internal readonly bool useNativeAudio;

        internal Clip(string name, ResourceRequest loadRequest, bool useNativeAudio)
        {
            Name = name;
            this.loadRequest = loadRequest;
            this.useNativeAudio = useNativeAudio;
        }

        public string Name { get; }
        public Exception? Exception { get; private set; }
        public AudioClip? AudioData { get; private set; }
        internal LinkedListNode<Clip>? ListNode { get; set; }

        public bool Loading => AudioData is null && Exception is null;
        public float Length => AudioData?.Length ?? 0f;
        public bool Referenced => referenceCount > 0;
        public int ReferenceCount => referenceCount;

        internal void ManualUpdate(Logger log)
        {
            // Either outcome below ends Loading, so a clip settles once and a failure is logged a
            // single time.
            if (!Loading || loadRequest is not { IsDone: true } request) return;
            switch (request.Asset)
            {
                case AudioClip audio:
                    AudioData = audio;
                    return;
                case null:
                    Exception = new InvalidOperationException("can't load asset name=" + Name, request.Error);
                    break;
                case var other:
                    Exception = new InvalidOperationException($"asset is not an audio clip. name={Name} type={other.GetType().Name}");
                    break;
            }
            // A missing clip is a shipping fault: it goes out as an exception report, not only into the log.
            log.Exception(Exception.Message, "");
        }
    }

    /// <summary>Clips by name, most recently requested first; unreferenced ones beyond the cache size are evicted.</summary>
    sealed class ClipManager
    {
        readonly EngineHost host;
        readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        readonly LinkedList<Clip> rankedClips = new();
        readonly int cacheSize;
        readonly string rootPath;

        public ClipManager(EngineHost host, string rootPath, int cacheSize)
        {
            this.host = host;
            this.cacheSize = cacheSize;
            this.rootPath = string.IsNullOrEmpty(rootPath) ? "" : rootPath + "/";
        }

        public int Count => clips.Count;

        public Clip Load(string name, bool useNativeAudio)
        {
            // A failed clip is a hit too: it comes back with its exception and no new load until
            // it is unloaded. A hit also keeps the useNativeAudio value of the first request.
            if (clips.TryGetValue(name, out var known))
            {
                rankedClips.Remove(known.ListNode!);
                rankedClips.AddFirst(known.ListNode!);
                return known;
            }
            var clip = new Clip(name, host.Resources.LoadAsync(rootPath + name), useNativeAudio);
            clips[name] = clip;
            clip.ListNode = rankedClips.AddFirst(clip);
            return clip;
        }

        public void ManualUpdate()
        {
            for (var node = rankedClips.First; node is not null; node = node.Next) node.Value.ManualUpdate(host.Log);
            // Walks from the least recently requested end. With a cache size of 2 and A, B, C, D
            // ranked newest first, C playing and the rest loaded and free: D goes, C is skipped, B
            // goes, and the walk stops at two. The count stays above the limit while too many
            // clips are in use or loading.
            for (var node = rankedClips.Last; node is not null && clips.Count > cacheSize;)
            {
                // Read before Unload, which detaches the node and clears its links.
                var previous = node.Previous;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = previous;
            }
        }

        public void Unload(Clip clip)
        {
            clips.Remove(clip.Name);
            if (clip.ListNode?.List is not null) rankedClips.Remove(clip.ListNode);
            if (clip.loadRequest is { IsDone: true, Asset: not null } request) host.Resources.Unload(request.Path);
            clip.loadRequest = null;
        }

        public void TryUnload(string name)
        {
            if (!clips.TryGetValue(name, out var clip)) return;
            clip.referenceCount--;
            // A clip still loading stays cached even at zero, left for a later eviction or
            // UnloadUnused.
            if (clip.referenceCount <= 0 && !clip.Loading) Unload(clip);
        }

        public void UnloadUnused()
        {
            for (var node = rankedClips.First; node is not null;)
            {
                var next = node.Next;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = next;
            }
        }

        public bool IsLoading(string name) => clips.TryGetValue(name, out var clip) && clip.Loading;

        /// <summary>
        /// An unknown name, a clip still loading and a failed one all give 0.
        /// </summary>
        public float GetClipLength(string name) => clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

        public void Dispose()
        {
            // The copy is needed because Unload removes nodes from the list being walked.
            // References are not checked here, so clips in use are unloaded too.
            foreach (var clip in rankedClips.ToList()) Unload(clip);
        }
    }
}
