/*
 * Selects the matrix that Camera.ProjectionMatrix builds; Orthographic has value zero, so it is
 * the enum's default.
 */
namespace Trivo.Engine.Rendering;
public enum CameraProjection { Orthographic, Perspective }
