using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>A marker the scenes put on their UI roots; it has no fields and no behaviour.</summary>
public sealed class uGUITools : Component
{
}
