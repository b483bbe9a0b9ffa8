namespace Trivo.Engine;

public enum CameraProjection { Orthographic, Perspective }
