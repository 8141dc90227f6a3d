using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>Gives each form group its own canvas, drawn at 10000 × its depth.</summary>
public sealed class UGuiGroupHelper : IFormGroupHelper
{
    public const int DepthFactor = 10000;

    public void SetDepth(Node groupNode, int depth)
    {
        var canvas = groupNode.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DepthFactor * depth;
    }
}
