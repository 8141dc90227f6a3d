using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>The main screen's node tree: the top bar frame and the deck panel rising from the bottom.</summary>
public static class GameFormTemplate
{
    public static Node Build()
    {
        var root = BuildTree(out var coin, out var diamond, out var level);
        var form = root.AddComponent<GameForm>();
        form.CoinText = coin;
        form.DiamondText = diamond;
        form.LevelText = level;
        return root;
    }

    private static Node BuildTree(out Text coin, out Text diamond, out Text level)
    {
        var root = new Node("GameForm");
        UiKit.Canvas(root);
        root.AddComponent<CanvasGroup>();

        var top = UiKit.Panel(root, "Panel_Top", 0, 900, 1040, 110, Color.Hex("#0B2E4A").WithAlpha(0.55f), null, 55f);
        top.RaycastTarget = false;
        UiKit.Picture(top.Transform, "Image_Coin", -440, 0, "Icon_Coin", 80, 80);
        coin = UiKit.Label(top.Transform, "Text_Coin", -380, 0, "0", 46, Color.White, TextAlignment.Left, 4f);
        UiKit.Picture(top.Transform, "Image_Diamond", 40, 0, "Icon_Diamond", 80, 80);
        diamond = UiKit.Label(top.Transform, "Text_Diamond", 100, 0, "0", 46, Color.White, TextAlignment.Left, 4f);
        level = UiKit.Label(top.Transform, "Text_Level", 420, 0, "1-1", 46, UiKit.Palette.Gold, outline: 4f);

        var deck = UiKit.Panel(root, "Panel_Deck", 0, -700, 1080, 560, Color.Hex("#2A6F97"), Color.Hex("#123E5C"), 60f, Color.Hex("#0A2538"), 6f, 10f);
        deck.RaycastTarget = false;
        return root;
    }
}
