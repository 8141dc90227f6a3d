using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>Node trees of the playfield entities.</summary>
public static class EntityTemplates
{
    public static Node Background() => new Node("Background");

    public static Node Sea(int chapterLook)
    {
        var root = new Node("Background" + chapterLook);
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sea" + chapterLook;
        sr.SortingLayer = "Background";
        var ambience = root.CreateChild("Ambience").AddComponent<SeaAmbience>();
        ambience.Build(bubbles: 26, rays: chapterLook == 4 ? 0 : 5, bubbleSprite: chapterLook == 4 ? "Sea4_Glow" : "Bubble");
        return root;
    }
}
