/*
 * Names the languages LanguageFromCulture chooses from: bare "zh" gives Chinese, unmatched names
 * Other.
 */
namespace BlobMerge.Engine;

public enum SystemLanguage
{
    English,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Other,
}
