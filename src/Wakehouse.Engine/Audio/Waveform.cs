/*
 * Names four wave shapes, numbered from Sine at 0 upward.
 */
namespace Wakehouse.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
