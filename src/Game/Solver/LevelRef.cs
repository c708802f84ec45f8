using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// A level as the game reaches it: a position in the designed or the bonus bundle, played with that
/// bundle's palette; or a template of its own, played in place of the first designed level.
/// </summary>
public sealed record LevelRef(string name, bool rewarded, int index, LevelTemplate? template = null)
{
    public static LevelRef Designed(int index, string name) => new(name, false, index);
    public static LevelRef Bonus(int index, string name) => new(name, true, index);

    /// <summary>A board that is not shipped, played in the first designed level's place (under that level's name).</summary>
    public static LevelRef Board(LevelTemplate template) => new(template.name, false, 0, template);

    internal void Prepare(EngineHost host)
    {
        if (template is not null)
        {
            // The game loads the first level of its bundle by that level's name; a board named otherwise would
            // leave the shipped level in its place and be judged on a board it never saw.
            var first = LevelBundle.Load(ABTest.GetLevelBundleName())?.levels.FirstOrDefault()?.templateName ?? template.name;
            host.Resources.Register(LevelModel.TemplateDirPath + "/" + first, LevelBuilder.ToPrefab(template with { name = first }));
        }
        var data = Common.gameData;
        if (rewarded) data.specifiedRewardedLevelIndex = index;
        else data.savedLevelIndex = index;
        Common.Save();
    }
}
