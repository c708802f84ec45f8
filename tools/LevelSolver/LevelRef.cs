using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>
/// A level as the game reaches it: a position in the designed or the bonus bundle, played with that
/// bundle's palette; or a template of its own, played in place of the first designed level.
/// </summary>
public sealed record LevelRef(string name, bool rewarded, int index, LevelTemplate? template = null)
{
    public static LevelRef Designed(int index, string name) => new(name, false, index);
    public static LevelRef Bonus(int index, string name) => new(name, true, index);

    /// <summary>A board that is not shipped; it must be named after the first designed level to take its place.</summary>
    public static LevelRef Board(LevelTemplate template) => new(template.name, false, 0, template);

    internal void Prepare(EngineHost host)
    {
        if (template is not null)
            host.Resources.Register(LevelModel.TemplateDirPath + "/" + template.name, LevelBuilder.ToPrefab(template));
        var data = Common.gameData;
        if (rewarded) data.specifiedRewardedLevelIndex = index;
        else data.savedLevelIndex = index;
        Common.Save();
    }
}
