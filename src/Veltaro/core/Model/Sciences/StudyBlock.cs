namespace Veltaro;

/// <summary>Why a study cannot start, in the words the science panel uses.</summary>
public enum StudyBlock
{
    None = 0,

    /// <summary>The science is at its last level.</summary>
    MaxLevel = 1,

    /// <summary>Another study runs in the tree (one at a time per tree).</summary>
    OtherStudyRunning = 2,

    /// <summary>A prerequisite has no level yet.</summary>
    PrerequisitesMissing = 3,

    /// <summary>The factory, recipe or product of the scope is still locked.</summary>
    ScopeLocked = 4,

    /// <summary>The tech points do not cover the level's price.</summary>
    NotEnoughTechPoints = 5,
}
