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
        return root;
    }
}
