/*
 * Names the rule for joining two friction values; Maximum is 0, the default.
 */
namespace Skidvale.Engine;

public enum FrictionCombine { Maximum, Minimum }
