namespace Trivo.Engine;

public enum VerticalAlign : byte { Top, Middle, Bottom }
