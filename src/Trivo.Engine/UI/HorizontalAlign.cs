namespace Trivo.Engine;

public enum HorizontalAlign : byte { Left, Center, Right }
