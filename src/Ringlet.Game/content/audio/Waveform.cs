namespace Game.Content;

/// <summary>Oscillator shapes of the sound toolkit; saw and square are band-limited so high notes stay clean.</summary>
public enum Waveform
{
    Sine = 0,
    Triangle = 1,
    Saw = 2,
    Square = 3,
}
