/*
 * Tells how a playthrough stands; Playing covers every state but Complete and Failure.
 */
namespace BlobMerge.LevelSolver;

public enum Outcome
{
    Playing,
    Won,
    Lost,
}
