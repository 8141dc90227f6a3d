/*
 * Resolves a form id to its row in the form table, derives the asset name from it, and passes the
 * open, find or close request on to GameEntry.UI. The overloads taking a UIFormId only cast it to
 * int and call the ones that do the work. A missing table or row gives null or false, and only
 * opening logs a warning for it. The two coroutines stand apart from the table: they move a value
 * by the engine's delta time each frame, and do nothing until something steps them.
 */
using System.Collections;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>The only way screens are opened and closed: by form id, through the form table.</summary>
public static class UIExtension
{
    public static int? OpenUIForm(UIFormId uiFormId, object? userData = null) => OpenUIForm((int)uiFormId, userData);

    public static int? OpenUIForm(int uiFormId, object? userData = null)
    {
        var row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
        if (row == null)
        {
            Log.Warning("Can not load UI form '{0}' from data table.", uiFormId);
            return null;
        }
        var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
        // Loading and open forms are both checked, so a second request made while the first is
        // still loading also returns null, without a warning.
        if (!row.AllowMultiInstance)
        {
            if (GameEntry.UI.IsLoadingUIForm(assetName)) return null;
            if (GameEntry.UI.HasUIForm(assetName)) return null;
        }
        if (!GameEntry.UI.HasUIGroup(row.UIGroupName))
        {
            Log.Warning("Can not open UI form '{0}': row {1} of the form table names the form group '{2}', which does not exist.", row.AssetName, row.Id, row.UIGroupName);
            return null;
        }
        int serialId = GameEntry.UI.OpenUIForm(assetName, row.UIGroupName, Constant.AssetPriority.UIFormAsset, row.PauseCoveredUIForm, userData);
        // Callers see a positive serial id or null; zero and negative results count as not opened.
        return serialId > 0 ? serialId : null;
    }

    public static bool HasUIForm(UIFormId uiFormId, string? uiGroupName = null) => HasUIForm((int)uiFormId, uiGroupName);

    public static bool HasUIForm(int uiFormId, string? uiGroupName = null)
    {
        var row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
        if (row == null) return false;
        var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
        if (string.IsNullOrEmpty(uiGroupName)) return GameEntry.UI.HasUIForm(assetName);
        var group = GameEntry.UI.GetUIGroup(uiGroupName);
        return group != null && group.HasUIForm(assetName);
    }

    public static UGuiForm? GetUIForm(UIFormId uiFormId, string? uiGroupName = null) => GetUIForm((int)uiFormId, uiGroupName);

    public static UGuiForm? GetUIForm(int uiFormId, string? uiGroupName = null)
    {
        var row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
        if (row == null) return null;
        var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
        Framework.Ui.UIForm? form;
        if (string.IsNullOrEmpty(uiGroupName))
        {
            form = GameEntry.UI.GetUIForm(assetName);
        }
        else
        {
            var group = GameEntry.UI.GetUIGroup(uiGroupName);
            if (group == null) return null;
            form = group.GetUIForm(assetName);
        }
        // A form whose logic is not a UGuiForm gives null, just like a form that is not found.
        return form?.Logic as UGuiForm;
    }

    public static void CloseUIForm(UGuiForm uiForm) => GameEntry.UI.CloseUIForm(uiForm.UIForm);

    /// <summary>Fades a canvas group to an alpha over the given seconds of game time.</summary>
    public static IEnumerator FadeToAlpha(CanvasGroup canvasGroup, float alpha, float duration)
    {
        float time = 0f;
        float originalAlpha = canvasGroup.Alpha;
        while (time < duration)
        {
            yield return Framework.Routines.WaitForEndOfFrame.Instance;
            time += GameEntry.Framework.DeltaTime;
            // Interpolates from the alpha held at the start, so uneven frames do not distort the
            // fade: from 1 to 0 over 0.5 s, 0.25 s in gives 0.5. The cap stops a long last frame
            // from overshooting.
            canvasGroup.Alpha = originalAlpha + (alpha - originalAlpha) * Math.Min(1f, time / duration);
        }
        // With a duration of zero or less the loop is skipped, and this line sets the alpha at
        // once.
        canvasGroup.Alpha = alpha;
    }

    /// <summary>Moves a value holder smoothly to a value over the given seconds.</summary>
    public static IEnumerator SmoothValue(Action<float> set, float from, float value, float duration)
    {
        float time = 0f;
        // The setter runs once per frame and once more after the loop, so it can receive the final
        // value twice.
        while (time < duration)
        {
            yield return Framework.Routines.WaitForEndOfFrame.Instance;
            time += GameEntry.Framework.DeltaTime;
            set(from + (value - from) * Math.Min(1f, time / duration));
        }
        set(value);
    }
}
