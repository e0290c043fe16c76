namespace Skidvale.Engine;

/// <summary>The light a scene is built and drawn in.</summary>
public enum TimeOfDay { Noon, Evening }
