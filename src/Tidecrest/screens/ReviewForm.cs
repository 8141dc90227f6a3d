using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>The five-star rating prompt: a chosen score is submitted to the platform and the save remembers it was given.</summary>
public sealed class ReviewForm : AnimateCloseFormBase
{
    public const string LitStarName = "Image_Star";

    public Button? ButtonStar1 { get; set; }
    public Button? ButtonStar2 { get; set; }
    public Button? ButtonStar3 { get; set; }
    public Button? ButtonStar4 { get; set; }
    public Button? ButtonStar5 { get; set; }
    public Button? SubmitButton { get; set; }
    public Button? CloseButton { get; set; }

    /// <summary>0 while no star is chosen, else 1 to 5.</summary>
    public int mScore { get; private set; }

    private Button?[] Stars => new[] { ButtonStar1, ButtonStar2, ButtonStar3, ButtonStar4, ButtonStar5 };

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        mScore = 0;
        if (SubmitButton != null) SubmitButton.Interactable = false;
        var stars = Stars;
        for (int k = 0; k < stars.Length; k++)
        {
            int index = k;
            stars[k]?.Transform.FindChild(LitStarName)?.SetActive(false);
            PopupButtons.Wire(stars[k], () => StarButtonClicked(index));
        }
        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(SubmitButton, OnSubmit);
        AnimateOpen();
    }

    /// <summary>Lights the stars up to <paramref name="index"/> (0–4) and takes index + 1 as the score.</summary>
    public void StarButtonClicked(int index)
    {
        var stars = Stars;
        if (index >= 0 && index < stars.Length)
        {
            for (int k = 0; k < stars.Length; k++) stars[k]?.Transform.FindChild(LitStarName)?.SetActive(k <= index);
            mScore = index + 1;
        }
        if (SubmitButton != null) SubmitButton.Interactable = true;
    }

    private void OnSubmit()
    {
        if (mScore <= 0 || Closing) return;
        Global.SDK.SubmitScore(mScore);
        GameEntry.PersistentData.SetReviewFlag(true);
        AnimateClose();
    }
}
