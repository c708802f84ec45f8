/*
 * Decides which fields LevelTemplateLoader reads for a level, and their defaults.
 */
namespace Sorvelle;

public enum LevelKind
{
    Designed,
    CodeNumber,
    Free,
    FreeAd,
}
