/*
 * Holds the state and rules shared by the boards: the bubble and view lists, the blob groups, the
 * tap search and the merge animation. Initialize must run first, since it creates the blob manager
 * and takes in the template's bubbles, chains and pulleys; after that the frame calls go to the
 * views, and the blob surfaces are updated after them. A tap enters through TryMergeBall, which
 * collects a connected group and starts CoMergeBallsTo; when that routine has settled the values
 * and groups, it calls OnMergeBall, where subclasses remove, score and refill.
 */
using System.Collections;
using System.Numerics;
using BlobMerge.Engine;
using Olvane.HyperCasual;
using Plane = BlobMerge.Engine.Plane;

namespace Sorvelle;

/// <summary>
/// The root of one playable board. It owns the bubbles and gimmicks, decides which bubbles a tap
/// merges, runs the merge animation and forwards the frame calls. Its kinds bring the goal rules,
/// colours, sprites and the connection rule.
/// </summary>
public abstract class Level : Component
{
    /// <summary>
    /// Normal adds the values of the whole group to the receiver; PlusOne raises the receiver by
    /// one, however many bubbles join.
    /// </summary>
    public enum MergeType
    {
        Normal = 0,
        PlusOne = 1,
    }

    public delegate void MergeBallDelegate(Ball ball, IReadOnlyList<Ball> others);

    /// <summary>A level takes at most this many bubbles from its template.</summary>
    public const int MaxTemplateBalls = 100;

    const float MergeDuration = 1f;
    const float MergeCallbackNormalizedTime = 0.5f;
    const float MergeStagger = 0.05f;
    const float LastMergedDelay = 0.25f;
    const float LastMergedVolume = 0.5f;
    const float BounceDelay = 0.15f;
    const float BounceImpulse = 3f;

    public Plane plane { get; private set; }

    /// <summary>
    /// Bubbles, chains and pulleys in the order they were added; a bubble is in both this list and
    /// _balls, so AddBall and RemoveBall must change the two together.
    /// </summary>
    protected readonly List<IView> _allViews = new();
    protected readonly List<Ball> _balls = new();
    protected IGameRule _gameRule = null!;
    protected BlobRenderManager _blobRenderManager = null!;
    protected GameManager _gameManager = null!;
    public MergeType _mergeType { get; init; }
    public event MergeBallDelegate? onMergeBallEvent;
    bool _merging;

    public IReadOnlyList<Ball> allBalls => _balls;
    public bool merging => _merging;

    public virtual void Initialize(IGameRule gameRule, GameManager gameManager)
    {
        _gameRule = gameRule;
        _gameManager = gameManager;
        // The rule, the manager and this must be set before the first TryAddBall, because AddBall
        // uses all of them.
        _blobRenderManager = new BlobRenderManager(gameRule.GetColorPallet());
        plane = new Plane(new Vector3(0, 0, -1), Transform.Position);
        foreach (var ball in GameObject.GetComponentsInChildren<Ball>()) TryAddBall(ball);
        // Chains come after the bubbles, so the drag and merge priority they give their hanging
        // bubbles are applied after each bubble's own Initialize and Prepare.
        var chains = GameObject.GetComponentsInChildren<Chain>();
        foreach (var chain in chains) chain.Initialize();
        _allViews.AddRange(chains);
        var pulleys = GameObject.GetComponentsInChildren<Pulley>();
        foreach (var pulley in pulleys) pulley.Initialize();
        _allViews.AddRange(pulleys);
    }

    public virtual void GameStart() { }

    const float GrowInSeconds = 0.3f;
    const float GrowInStartScale = 0.15f;

    /// <summary>
    /// Bubbles added during play (refills) appear inside the visible board, so they grow in where they
    /// appear instead of popping into being; a merge that takes one over stops the growth.
    /// </summary>
    protected void GrowIn(IEnumerable<Ball> added)
    {
        foreach (var ball in added) StartRoutine(CoGrowIn(ball));
    }

    static IEnumerator CoGrowIn(Ball ball)
    {
        // Read when the routine starts, so the bubble must already have its final scale.
        var full = ball.GetScale();
        for (var time = 0f; time < GrowInSeconds; time += Time.DeltaTime)
        {
            // Leaves the scale as it is: a merge changes it from here on, and an invalid bubble
            // must not be touched.
            if (!ball.valid || ball.merging) yield break;
            // Eases out, fast at first. At 0.15 s k is 0.75, so the scale is 0.15 + 0.85 × 0.75,
            // about 0.79 of full.
            var k = 1 - (1 - time / GrowInSeconds) * (1 - time / GrowInSeconds);
            ball.SetScale(full * (GrowInStartScale + (1 - GrowInStartScale) * k));
            yield return null;
        }
        // The loop ends just short of full size, and the bubble may have been merged or removed
        // during the last wait, hence the second test.
        if (ball.valid && !ball.merging) ball.SetScale(full);
    }

    public virtual bool IsOnRetryShowInterstitialAd() => ABTest.GetRetryIntrType() switch
    {
        ABTest.RetryShowInterstitialType.AfterFirstTimeRetried => Common.gameData.GetRetriedCountOfLevel(GameObject.Name) > 1,
        ABTest.RetryShowInterstitialType.Always => true,
        _ => false,
    };

    /// <summary>
    /// The order matters: a random value is drawn before the group and colour that depend on it,
    /// and the group comes before the colour because CodeNumberLevel may only then draw the code
    /// its colour needs. The game manager is told last, when the bubble is in both lists.
    /// </summary>
    public virtual void AddBall(Ball ball)
    {
        ball.Initialize();
        ball.Prepare();
        if (ball.random) PrepareBallForRandom(ball);
        _blobRenderManager.AddBlob(BlobGroupOf(ball), ball);
        ball.SetColor(GetBallColor(ball, ball.mergeValue));
        ball.SetSprite(GetBallSprite(ball, ball.mergeValue));
        _balls.Add(ball);
        _allViews.Add(ball);
        _gameManager.OnAddBall(ball);
    }

    /// <summary>The blob group a bubble draws with: its merge value, unless the kind groups otherwise.</summary>
    protected virtual int BlobGroupOf(Ball ball) => ball.mergeValue;

    /// <summary>
    /// Leaves the blob group alone; the merge routine has already taken merged bubbles out of
    /// theirs, and other callers use RemoveBlob.
    /// </summary>
    public virtual void RemoveBall(Ball ball)
    {
        _balls.Remove(ball);
        _allViews.Remove(ball);
    }

    public abstract Sprite? GetBallSprite(Ball ball, int finalyMergeValue);
    public abstract Vector4 GetBallColor(Ball ball, int finalyMergeValue);
    public abstract void PrepareBallForRandom(Ball ball);

    public virtual void Dispose()
    {
        foreach (var group in _blobRenderManager.list) group.Dispose();
        onMergeBallEvent = null;
    }

    public void ManualStart()
    {
        foreach (var view in _allViews) view.ManualStart();
    }

    public virtual void ManualUpdate(float deltaTime)
    {
        // Indexed, because a view added or removed during the loop would make a foreach throw.
        // ManualStart does use foreach, so no view may change the list there.
        for (var i = 0; i < _allViews.Count; i++) _allViews[i].ManualUpdate(deltaTime);
        UpdateBlobRenderMens();
    }

    public void ManualLateUpdate()
    {
        for (var i = 0; i < _allViews.Count; i++) _allViews[i].ManualLateUpdate();
    }

    public virtual bool CanTouch() => true;

    public void UpdateMergedBallColor(Ball ball, int beforeMergeValue, int afterMergeValue)
    {
        // The value is set first because BlobGroupOf reads it: a bubble going from 2 to 5 leaves
        // its old group and joins group 5.
        ball.mergeValue = ball.displayValue = afterMergeValue;
        _blobRenderManager.RemoveBlob(ball);
        _blobRenderManager.AddBlob(BlobGroupOf(ball), ball);
    }

    public abstract bool IsCompleteLevel();
    public virtual bool IsFailure() => false;
    public abstract string GetCompleteConditionMessage();
    public abstract bool CanConnect(Ball a, Ball b);

    /// <summary>
    /// Runs once the animation is over. Here the merged bubbles stay in _balls; subclasses that
    /// refill override this to remove them.
    /// </summary>
    public virtual void OnMergeBall(Ball target, IReadOnlyList<Ball> merged) => RaiseMergeBallEvent(target, merged);

    protected void RaiseMergeBallEvent(Ball target, IReadOnlyList<Ball> merged) => onMergeBallEvent?.Invoke(target, merged);

    /// <summary>
    /// A bubble to spawn, placed at a random point of the spawn box: a reused one, else a new copy of the
    /// template under the level; none, with an error, when the level has no template.
    /// </summary>
    protected Ball? TakeSpawnBall(Queue<Ball> unused, Prefab<Ball>? template, SpawnBounds bounds)
    {
        var ball = unused.Count > 0 ? unused.Dequeue() : template?.Instantiate(Transform);
        if (ball is null)
        {
            Log.Error($"Level '{GameObject.Name}' has no bubble template; nothing is spawned.");
            return null;
        }
        // Only the position is set here; the caller still has to give the bubble a value and pass
        // it to AddBall.
        ball.SetPosition(bounds.RandomWorldPoint(Transform));
        return ball;
    }

    /// <summary>
    /// Makes <paramref name="count"/> bubbles ahead of time, set up and put away in <paramref name="unused"/>,
    /// with a number label each, so that a big refill later takes them instead of constructing any.
    /// </summary>
    protected void WarmSpawnPool(Queue<Ball> unused, Prefab<Ball>? template, int count)
    {
        if (template is null || count <= 0) return;
        for (var i = 0; i < count; i++)
        {
            var ball = template.Instantiate(Transform);
            ball.Initialize();
            ball.Dispose();
            unused.Enqueue(ball);
        }
        // Labels cover the board and the pool together: with 30 bubbles placed and 210 pooled, 240
        // are asked for.
        _gameManager.vc.uiViews.ballNumbersView.Warm(_balls.Count + unused.Count);
    }

    public bool TryAddBall(Ball ball)
    {
        // The cap holds only on this path; spawning calls AddBall directly and may go beyond it,
        // as the board of 240 does.
        if (_balls.Count < MaxTemplateBalls)
        {
            AddBall(ball);
            return true;
        }
        EngineObject.Destroy(ball);
        return false;
    }

    public void RemoveBlob(Ball ball) => _blobRenderManager.RemoveBlob(ball);

    /// <summary>The palette entry a bubble is coloured from, which picks its colour-blind symbol.</summary>
    public virtual int GetPaletteIndex(Ball ball) => _blobRenderManager.PaletteIndexOf(ball);

    public void UpdateBlobRenderMens()
    {
        var groups = _blobRenderManager.list;
        for (var i = 0; i < groups.Count; i++) groups[i].UpdateRender();
    }

    public Vector4 GetBallColorFromRenderMan(int key) => _blobRenderManager.GetRenderMan(key).color;

    /// <summary>Merged-away bubbles stay in the list as invalid objects; they no longer move the board.</summary>
    public bool HasAnyMovingBalls()
    {
        foreach (var ball in _balls)
            if (ball.valid && ball.GetIsMoving()) return true;
        return false;
    }

    public bool HasConnectableBall()
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            var a = _balls[i];
            if (!a.valid) continue;
            // Both orders of a pair are tried, because CanConnect tests only its second bubble for
            // merging. With nothing to connect, 100 bubbles cost 9900 calls.
            for (var j = 0; j < _balls.Count; j++)
            {
                if (i == j) continue;
                var b = _balls[j];
                if (b.valid && CanConnect(a, b)) return true;
            }
        }
        return false;
    }

    public bool CanConnectSimple(Ball a, Ball b) => a.mergeValue == b.mergeValue && CanConnectCommon(a, b);

    public bool CanConnectCommon(Ball a, Ball b)
    {
        // Only b is checked here; the caller must make sure that a is usable.
        if (!b.valid || b.merging) return false;
        // Touching counts: with two connectable radii of 0.5, a distance of exactly 1 connects.
        return Vector3.Distance(a.GetPosition(), b.GetPosition()) <= a.GetConnectableRadius() + b.GetConnectableRadius();
    }

    /// <summary>
    /// For a receiver of 2 and others of 3 and 1, Normal gives 6 and PlusOne gives 3.
    /// </summary>
    public int GetFinalyMergedValue(int target, IEnumerable<int> numbers) => _mergeType switch
    {
        MergeType.Normal => numbers.Aggregate(target, Saturating.Add),
        MergeType.PlusOne => Saturating.Add(target, 1),
        _ => throw new NotImplementedException($"Merge type {_mergeType} is not implemented."),
    };

    /// <summary>
    /// The running value after one more bubble arrives. PlusOne leaves it unchanged, so its single
    /// step appears only when the final value is set.
    /// </summary>
    public int GetMergedValueForAnimation(int a, int b) => _mergeType switch
    {
        MergeType.Normal => Saturating.Add(a, b),
        MergeType.PlusOne => a,
        _ => throw new NotImplementedException($"Merge type {_mergeType} is not implemented."),
    };

    /// <summary>The tap: merges every bubble connected to <paramref name="ball"/> into the group's receiver.</summary>
    public bool TryMergeBall(Ball ball)
    {
        if (ball.merging || !ball.valid) return false;
        var group = new List<Ball>();
        var queue = new Queue<Ball>();
        // Breadth-first search from the tapped bubble, which also connects to itself at distance
        // 0. It therefore joins the group and can be merged into another receiver.
        queue.Enqueue(ball);
        var target = ball;
        while (queue.Count > 0)
        {
            var q = queue.Dequeue();
            foreach (var c in _balls)
            {
                if (group.Contains(c) || !CanConnect(q, c)) continue;
                group.Add(c);
                queue.Enqueue(c);
                // Strictly greater, so on equal priority the bubble found earlier stays the
                // receiver, starting with the tapped one. The priority Chain sets on its hanging
                // bubbles takes effect here.
                if (c.mergePriority > target.mergePriority) target = c;
            }
        }
        group.Remove(target);
        // A lone bubble leaves an empty group; the routine must not get one, since it divides by
        // the group's size.
        if (group.Count == 0) return false;
        StartRoutine(CoMergeBallsTo(target, group, () => OnMergeBall(target, group)));
        return true;
    }

    IEnumerator CoMergeBallsTo(Ball target, List<Ball> others, Action onComplete)
    {
        _merging = true;
        target.ReadyMerge();
        foreach (var o in others) o.ReadyMerge();

        var before = target.mergeValue;
        var running = before;
        var final = GetFinalyMergedValue(before, others.Select(o => o.mergeValue));
        var k = others.Count;
        // Colour and scale are split into equal steps, one per arriving bubble, so that with three
        // bubbles each brings a third of the change.
        var colourStep = (GetBallColor(target, final) - target.color) / k;
        var scaleStep = (target.GetScaleDependentOnMergeValue(final) - target.Transform.LocalScale) / k;
        var effectColour = target.color;
        // Two counters: playing falls when a bubble's arrival callback fires, remaining when its
        // whole move has finished.
        var playing = k;
        var remaining = k;
        var toSprite = GetBallSprite(target, final);

        for (var i = 0; i < others.Count; i++)
        {
            var o = others[i];
            o.SetEnablePhysics(false);
            // From 2 with others of 3 and 1, Normal passes through 5 and 6, adding 3 and then 1.
            // These locals belong to one pass of the loop, so each callback keeps its own values.
            var next = GetMergedValueForAnimation(running, o.mergeValue);
            var addValue = next - running;
            running = next;
            var mover = o;
            StartRoutine(o.CoMergeTo(target, addValue, colourStep, scaleStep, toSprite, MergeDuration,
                () =>
                {
                    playing--;
                    // The shown value already holds this bubble's share and part of the later ones',
                    // which are still counting up: setting it to this bubble's running value would drop those.
                    target.mergeValue = next;
                    target.displayValue = Math.Max(target.displayValue, next);
                    _gameManager.soundPlayer.PlayOnShot(Sound.Merged, 1f);
                    Vibrator.Instance.VibrateStrong();
                    effectColour += colourStep;
                    _gameManager.vc.gameViews.mergeEffect.PlayBurst(mover.GetPosition(), target.GetRadius(), effectColour);
                },
                MergeCallbackNormalizedTime,
                () => remaining--));
            _gameManager.vc.uiViews.ballNumbersView.HideText(o);
            // Staggers the starts, with no wait after the last one: four bubbles take 0.15 s to
            // set off.
            if (i < others.Count - 1) yield return new WaitForSeconds(MergeStagger);
        }

        yield return new WaitUntil(() => playing == 0);
        // All arrivals are in, so the exact total replaces the running value; under PlusOne this
        // is where the extra one appears.
        target.SetMergeValue(final);
        var player = _gameManager.soundPlayer;
        Tween.DelayedCall(LastMergedDelay, () => player.PlayOnShot(Sound.LastMerged, LastMergedVolume), ignoreTimeScale: true);
        // The blobs are removed only after every move has ended, or bubbles would vanish on their
        // way.
        yield return new WaitUntil(() => remaining == 0);

        _blobRenderManager.RemoveBlobs(others);
        UpdateMergedBallColor(target, before, final);
        target.EndMerge();
        foreach (var o in others) o.EndMerge();
        // Redraws at once, so the new groups do not have to wait for the next ManualUpdate.
        UpdateBlobRenderMens();
        // Cleared before the callback, so that OnMergeBall and its handlers find the level no
        // longer merging.
        _merging = false;
        onComplete();
    }

    public void Bounce(Ball target, Vector3 direction) => StartRoutine(CoBounce(target, direction));

    static IEnumerator CoBounce(Ball target, Vector3 direction)
    {
        yield return new WaitForSeconds(BounceDelay);
        var length = direction.Length();
        // Only the direction counts: (0, 4, 0) becomes an impulse of (0, 3, 0). A near-zero vector
        // gives no impulse instead of a division by zero.
        var normalised = length <= 1e-5f ? Vector3.Zero : direction / length;
        // The bubble may have gone during the delay.
        if (target.IsAlive()) target.AddImpulse(normalised * BounceImpulse);
    }
}
