using Tidecrest.Framework;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// A treasure chest that drifts across the sea along the path of its template. A tap opens the
/// treasure screen (once) and takes the chest away; a chest nobody taps leaves at the end of its path.
/// </summary>
public class Treasure : Entity
{
    public const string PathAnim = "Treasure_Path";
    public const string ShowAnim = "Treasure_In";
    public const string BobAnim = "Treasure_Bob";
    /// <summary>Told instead of the treasure screen while the game has none.</summary>
    public const string ClosedTerm = "Tips_TreasureLater";

    private Button? m_Button;
    private TweenAnimation? m_Path;
    private Action? m_OnTap;
    private Action? m_OnPathDone;

    /// <summary>The chest was tapped during this showing.</summary>
    public bool Tapped { get; private set; }
    public Button? ChestButton => m_Button;
    public TweenAnimation? Path => m_Path;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Button = CachedTransform.GetComponentInChildren<Button>();
        m_Path = CachedTransform.FindTween(PathAnim);
        m_OnTap = OnTap;
        m_OnPathDone = OnPathDone;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Tapped = false;
        CachedTransform.RewindAllTweens();
        CachedTransform.LocalScale = TipLabel.StartScale;
        if (m_Button != null)
        {
            m_Button.RemoveAllListeners();
            m_Button.AddListener(m_OnTap!);
        }
        CachedTransform.PlayTween(ShowAnim);
        CachedTransform.PlayTween(BobAnim);
        if (m_Path == null)
        {
            Log.Warning("The treasure '{0}' has no animation '{1}'; it leaves at once.", CachedTransform.Name, PathAnim);
            HideSelf();
            return;
        }
        m_Path.Restart(m_OnPathDone);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_Button?.RemoveAllListeners();
        CachedTransform.RewindAllTweens();
    }

    /// <summary>The player tapped the chest: the treasure screen opens and the chest goes.</summary>
    public void OnTap()
    {
        if (Tapped || !IsShown) return;
        Tapped = true;
        SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        if (GameForm.ScreenExists(UIFormId.TreasureForm)) UIExtension.OpenUIForm(UIFormId.TreasureForm);
        else UIExtension.OpenUIForm(UIFormId.TipMessageForm, ClosedTerm);
        HideSelf();
    }

    private void OnPathDone()
    {
        if (IsShown) HideSelf();
    }
}
