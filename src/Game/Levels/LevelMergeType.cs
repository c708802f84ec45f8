namespace Sorvelle;

/// <summary>How merge values add up; the level maps it onto its own merge type.</summary>
public enum LevelMergeType
{
    Normal = 0,
    PlusOne = 1,
}
