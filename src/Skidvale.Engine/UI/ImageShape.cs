/*
 * Lists the outlines an Image can have, Rect unless set.
 */
namespace Skidvale.Engine;

public enum ImageShape { Rect, Rounded, Circle }
