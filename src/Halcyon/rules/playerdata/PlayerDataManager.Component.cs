using System.Collections;
using Engine.Core;

namespace Halcyon.Tovo;

/// <summary>The player data manager lives in the main scene as a component; its start-up runs as a routine.</summary>
public sealed partial class PlayerDataManager : Component
{
    /// <summary>The start-up as the database manager runs it: <see cref="Init"/>, then one frame.</summary>
    public IEnumerator InitRoutine()
    {
        Init();
        yield return null;
    }
}
