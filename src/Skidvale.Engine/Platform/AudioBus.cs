namespace Skidvale.Engine;

/// <summary>Where a voice is mixed: the interface's clicks and jingles, the world's effects (tyres, impacts), or the car engines.</summary>
public enum AudioBus { Ui, Game, Engine }
