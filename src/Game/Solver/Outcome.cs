/*
 * Classifies a playthrough's state; anything not complete or failed counts as Playing.
 */
namespace Sorvelle;

public enum Outcome
{
    Playing,
    Won,
    Lost,
}
