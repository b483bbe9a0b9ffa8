/*
 * Vertical placement choices kept in one byte; the default is Top.
 */
namespace Trivo.Engine.UI;
public enum VerticalAlign : byte { Top, Middle, Bottom }
