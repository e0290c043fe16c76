/*
 * Gives the choices for a Rigidbody's interpolation field, None by default.
 */
namespace Skidvale.Engine;

public enum RigidbodyInterpolation { None, Interpolate }
