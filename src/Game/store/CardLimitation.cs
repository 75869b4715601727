using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Store;

/// <summary>A character kept out of new card picks for <see cref="count"/> more refreshes.</summary>
[Serializable]
public class CardLimitation
{
    public int count;
    public ePlayerCharacter character;
    // The starting count; not part of the saved form.
    [NonTemplate] public int limit;
}
