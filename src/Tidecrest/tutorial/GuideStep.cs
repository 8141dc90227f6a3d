namespace Tidecrest;

/// <summary>The steps of the guided tutorial, in order.</summary>
public enum GuideStep
{
    UnKnown = 0,
    BuyCannon = 1,
    CannonCompound = 2,
    PutCannon = 3,
    ManualFire = 4,
    Levelup = 5,
    UseTool = 6,
    ToolCDGuide = 7,
    BossChanllenge = 8,
    Done = 9,
}
