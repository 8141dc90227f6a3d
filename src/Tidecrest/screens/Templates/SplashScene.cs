using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>The splash scene: the title over a calm sea and the loading bar.</summary>
public static class SplashScene
{
    public static Node Build()
    {
        var root = new Node("Splash");
        var canvasNode = root.CreateChild("Canvas");
        UiKit.Canvas(canvasNode, -100);

        UiKit.Panel(canvasNode, "Image_Background", 0, 0, 1080, 1920, Color.Hex("#39C6E6"), Color.Hex("#0A3D66"), 0f).RaycastTarget = false;
        UiKit.Picture(canvasNode, "Image_Rays", 0, 420, "LightRay", 1080, 1200).Color = Color.White.WithAlpha(0.35f);
        UiKit.Picture(canvasNode, "Image_Logo", 0, 360, "Logo", 860, 430);
        UiKit.Label(canvasNode, "Text_Tagline", 0, 90, "Merge cannons. Reel in the tide.", 44, Color.White.WithAlpha(0.92f), outline: 4f).Term = "Splash_Tagline";

        var bg = UiKit.Panel(canvasNode, "Image_SliderBG", 0, -560, 760, 64, Color.Hex("#0B2E4A").WithAlpha(0.75f), null, 32f, Color.White.WithAlpha(0.85f), 5f, 6f);
        bg.RaycastTarget = false;
        var fill = UiKit.Panel(bg.Transform, "Image_Fill", 0, 0, 740, 44, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 22f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // Nothing loaded yet reads "0%" from the first frame.
        var text = UiKit.Label(canvasNode, "Text_Value", 0, -640, SplashSlider.FormatPercent(0f), 40, Color.White, outline: 4f);

        var slider = bg.Transform.AddComponent<SplashSlider>();
        slider.ImgFill = fill;
        slider.TxtValue = text;

        var problem = UiKit.Panel(canvasNode, "Panel_Problem", 0, -240, 960, 520, UiKit.Palette.PanelTop, UiKit.Palette.PanelBottom, 40f, UiKit.Palette.PanelOutline, 6f, 12f);
        // Left-aligned from the panel's inner edge; the view wraps the text to the panel's width.
        var message = UiKit.Label(problem.Transform, "Text_Problem", -440, 0, "", 30, UiKit.Palette.Ink, TextAlignment.Left);
        message.MaxWidth = 880f;
        problem.Transform.SetActive(false);
        var view = canvasNode.AddComponent<SplashView>();
        view.Message = message;
        view.ProblemPanel = problem.Transform;
        return root;
    }
}

/// <summary>The main scene itself holds nothing but a marker: the sea and the screens arrive as entities and forms.</summary>
public static class MainScene
{
    public static Node Build()
    {
        var root = new Node("Main");
        root.CreateChild("Main Camera").AddComponent<CameraBase>();
        return root;
    }

    public static Node BuildMenu() => new Node("Menu");
}
