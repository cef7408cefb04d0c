using Rondo.Engine;
using Rondo.Game.Gameplay.Judgement;

namespace Rondo.Game.Gameplay.Field;

/// <summary>
/// A button or a sensor: how many fingers (or keys) are on it now, and which note judgements wait for it.
/// Input only adds and removes interactions; judgements only look.
/// </summary>
public abstract class Target : Component
{
    private readonly List<NoteJudgement> _notes = new(8);
    private readonly List<NoteJudgement> _judgedNotes = new(4);

    /// <summary>Judgements waiting for an interaction, by frame time; equal times in insertion order.</summary>
    public IReadOnlyList<NoteJudgement> Notes => _notes;

    public List<NoteJudgement> MutableNotes => _notes;

    /// <summary>Judgements hit and still running (held holds, touch holds), in insertion order.</summary>
    public IReadOnlyList<NoteJudgement> JudgedNotes => _judgedNotes;

    public List<NoteJudgement> MutableJudgedNotes => _judgedNotes;

    /// <summary>Fingers or keys on the target now.</summary>
    public int InteractionsCount { get; set; }

    public bool HasInteraction => InteractionsCount > 0;

    /// <summary>A finger or key arrived, at chart time <paramref name="time"/> (the event's, <see cref="Flow.MusicManager.TimeAt"/>).</summary>
    public void AddInteraction(bool imprecise, double time)
    {
        InteractionsCount++;
        OnInteractionEnter(imprecise, time);
    }

    /// <summary>A finger or key left, at chart time <paramref name="time"/>.</summary>
    public void RemoveInteraction(double time)
    {
        InteractionsCount--;
        OnInteractionRelease(time);
    }

    /// <summary>An interaction arrived at chart time <paramref name="time"/>; the first pending note is judged at that time.</summary>
    public abstract void OnInteractionEnter(bool judgeSparingly, double time);

    /// <summary>An interaction left at chart time <paramref name="time"/>.</summary>
    public abstract void OnInteractionRelease(double time);

    /// <summary>Sorted insertion: after every pending note of the same or an earlier frame time.</summary>
    public void AddNote(NoteJudgement noteJudgement)
    {
        var time = noteJudgement.frame.time;
        var index = _notes.Count;
        while (index > 0 && time < _notes[index - 1].frame.time)
            index--;
        _notes.Insert(index, noteJudgement);
    }

    public void RemoveNote(NoteJudgement judgement) => RemoveReference(_notes, judgement);

    public void RemoveJudgedNote(NoteJudgement judgement) => RemoveReference(_judgedNotes, judgement);

    // By reference, not List.Remove: its first call makes the type's default comparer, which the first judged note
    // of a play would allocate.
    private static void RemoveReference(List<NoteJudgement> list, NoteJudgement judgement)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], judgement))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    public void AddJudgedNote(NoteJudgement judgement) => _judgedNotes.Add(judgement);

    /// <summary>Room for <paramref name="notes"/> pending and as many judged notes, so that a dense run grows neither list.</summary>
    public void Reserve(int notes)
    {
        _notes.EnsureCapacity(notes);
        _judgedNotes.EnsureCapacity(notes);
    }

    /// <summary>Disposes every pending and every judged note (nothing is tallied) and empties both lists.</summary>
    public void DestroyAllNotes()
    {
        // Disposal removes the judgement from these lists, so walk them from the end.
        for (var i = _notes.Count - 1; i >= 0; i--)
        {
            if (i < _notes.Count)
                _notes[i].Dispose();
        }
        for (var i = _judgedNotes.Count - 1; i >= 0; i--)
        {
            if (i < _judgedNotes.Count)
                _judgedNotes[i].Dispose();
        }
        _notes.Clear();
        _judgedNotes.Clear();
    }
}
