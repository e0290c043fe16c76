/*
 * Selects how Rigidbody's force and torque methods apply their vector.
 */
namespace Skidvale.Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
