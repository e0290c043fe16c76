/*
 * Picks how an Image applies its fillAmount; fillOrigin's meaning depends on it.
 */
namespace Skidvale.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
