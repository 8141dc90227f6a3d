using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The tutorial's hooks on the main screen: what the deck, the level panel and the tools tell the tutorial
/// as it happens, each answered by showing or passing the step it belongs to, and the two rectangles the
/// tutorial's mask lays over the deck.
/// </summary>
public sealed class GuideHooks
{
    private readonly GameForm m_Form;

    public GuideHooks(GameForm form) => m_Form = form;

    private static GuideHelper Guide => GuideHelper.Instance;

    /// <summary>The rectangle over the two cannon slots the tutorial's merge is shown on (set by the template).</summary>
    public Node? GuideCompoundObject { get; set; }
    /// <summary>The rectangle over those slots and the fire slot the first cannon goes to (set by the template).</summary>
    public Node? GuidePutFireObject { get; set; }

    /// <summary>Buy presses counted during the buying step since the main screen opened.</summary>
    public int buyCnt;

    /// <summary>The main screen opens: the count starts again.</summary>
    public void Reset() => buyCnt = 0;

    /// <summary>The main screen has opened: the tutorial takes it up where the save left it.</summary>
    public void Start() => Guide.Start(m_Form);

    /// <summary>Each frame: the hands keep to their controls.</summary>
    public void Update() => Guide.UpdateHands();

    /// <summary>The second press of the buy button during the buying step passes it.</summary>
    public void BuyPressed()
    {
        if (Guide.GetCurrentStep() != GuideStep.BuyCannon) return;
        buyCnt++;
        if (buyCnt == 2) Guide.PassGuide(GuideStep.BuyCannon);
    }

    /// <summary>A level-2 cannon in a cannon slot passes the merging step, while it is not passed.</summary>
    public void CannonMade(int level)
    {
        if (level == 2 && !Guide.HasPassGuide(GuideStep.CannonCompound)) Guide.PassGuide(GuideStep.CannonCompound);
    }

    /// <summary>A cannon moved from a cannon slot onto a fire slot passes the step that asks for it.</summary>
    public void PutOnFireSlot()
    {
        if (Guide.GetCurrentStep() == GuideStep.PutCannon) Guide.PassGuide(GuideStep.PutCannon);
    }

    /// <summary>The level's target is reached: the level-up step, or on a boss level the boss step, shows its hand.</summary>
    public void LevelTargetReached(bool boss)
    {
        var step = Guide.GetCurrentStep();
        if (step == GuideStep.BossChanllenge && boss) Guide.Guide(GuideStep.BossChanllenge);
        else if (step == GuideStep.Levelup) Guide.Guide(GuideStep.Levelup);
    }

    /// <summary>The level button is pressed: on a boss level it passes the boss step, else the level-up step.</summary>
    public void LevelButtonPressed(bool boss)
    {
        var step = boss ? GuideStep.BossChanllenge : GuideStep.Levelup;
        if (Guide.GetCurrentStep() == step) Guide.PassGuide(step);
    }

    /// <summary>While its step is the tool step, the tutorial is asked to point at the electric net.</summary>
    public void CheckToolGuide()
    {
        if (Guide.GetCurrentStep() == GuideStep.UseTool) Guide.Guide(GuideStep.UseTool);
    }

    /// <summary>The electric net is armed during the tool step: the hand's bubble says to tap the sea.</summary>
    public void ToolArmed(ToolKind tool)
    {
        if (tool == ToolKinds.ElectricNet && Guide.GetCurrentStep() == GuideStep.UseTool) Guide.GuideToolTip();
    }

    /// <summary>The cooling electric net is pressed (its cool-down screen opens): the cool-down step is passed.</summary>
    public void CoolingToolPressed(ToolKind tool)
    {
        if (tool == ToolKinds.ElectricNet && Guide.GetCurrentStep() == GuideStep.ToolCDGuide) Guide.PassGuide(GuideStep.ToolCDGuide);
    }

    /// <summary>The electric net went off: the cool-down step shows its hand.</summary>
    public void ToolReleased(ToolKind tool)
    {
        if (tool == ToolKinds.ElectricNet && Guide.GetCurrentStep() == GuideStep.ToolCDGuide) Guide.Guide(GuideStep.ToolCDGuide);
    }
}
