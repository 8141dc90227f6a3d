namespace Tidecrest;

/// <summary>
/// Where the deck and the sea ask the guided tutorial what to do. Until the tutorial is built every
/// step counts as passed and nothing is guided, so the deck plays freely.
/// </summary>
public sealed class GuideHelper
{
    public static GuideHelper Instance { get; } = new();

    public GuideStep GetCurrentStep() => GuideStep.Done;
    public bool HasPassGuide(GuideStep step) => true;
    public void PassGuide(GuideStep step) { }
    public void Guide(GuideStep step) { }
    public void GuideToolTip() { }
    public void Start(GameForm form) { }
}
