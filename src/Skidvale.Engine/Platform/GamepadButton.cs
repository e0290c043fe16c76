namespace Skidvale.Engine;

/// <summary>Pad buttons; the triggers count as held past half way (their travel is read as well).</summary>
public enum GamepadButton { South, East, West, North, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick, LeftTrigger, RightTrigger }
