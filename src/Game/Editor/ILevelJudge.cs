namespace Sorvelle;

/// <summary>
/// Decides whether a valid level can be won. It is called on a worker thread, away from the game's frame,
/// and must give up soon after its cancellation token is cancelled (an answer then is thrown away).
/// </summary>
public interface ILevelJudge
{
    EditorVerdict Judge(LevelTemplate level, CancellationToken cancel);
}
