namespace Skidvale.Engine;

/// <summary>The player's pick of the light: a fixed one, or a new roll on every visit.</summary>
public enum TimeOfDayChoice { Random, Noon, Evening }
