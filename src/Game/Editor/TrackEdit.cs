using Varnel.TrackBuilder;

namespace Pinfall.Editor;

/// <summary>
/// An edit of a track through one of its own operations. The track's data is kept from before and after
/// the first run, so undo and redo restore it exactly, whatever the operation touched.
/// </summary>
public sealed class TrackEdit(Track track, string name, Action<Track> edit) : IEditCommand
{
    private TrackSnapshot? _before;
    private TrackSnapshot? _after;

    public string Name => name;

    public void Do()
    {
        if (_after is not null)
        {
            _after.ApplyTo(track);
            return;
        }
        _before = TrackSnapshot.Of(track);
        try
        {
            edit(track);
        }
        catch
        {
            // An operation that stops half way (an index out of range) leaves nothing behind.
            _before.ApplyTo(track);
            throw;
        }
        _after = TrackSnapshot.Of(track);
    }

    public void Undo() => _before?.ApplyTo(track);
}
