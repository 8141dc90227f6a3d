using Tidecrest.Framework.Scene;

namespace Tidecrest;

// What the tutorial highlights on the main screen beyond single controls.
public sealed partial class GameForm
{
    /// <summary>The rectangle over the two cannon slots the tutorial's merge is shown on (set by the template).</summary>
    public Node? GuideCompoundObject { get; set; }
    /// <summary>The rectangle over those slots and the fire slot the first cannon goes to (set by the template).</summary>
    public Node? GuidePutFireObject { get; set; }
}
