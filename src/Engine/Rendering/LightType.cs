/*
 * Names the light kinds; Light.main returns only a Directional one.
 */
namespace Snackhouse.Engine;

public enum LightType { Directional, Point }
