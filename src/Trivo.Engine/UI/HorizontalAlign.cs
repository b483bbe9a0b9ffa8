/*
 * Picks the share of spare width left of a child: 0, 0.5 or 1 in LayoutGroup.
 */
namespace Trivo.Engine.UI;
public enum HorizontalAlign : byte { Left, Center, Right }
