/*
 * Tags an AudioCall with the voice operation it records: start, stop or volume change.
 */
namespace Platform.Backends;

public enum AudioCallKind
{
    Play,
    Stop,
    SetVolume,
}
