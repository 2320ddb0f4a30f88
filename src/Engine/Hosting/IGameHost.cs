using System.Numerics;

namespace SalonDay.Engine;

/// <summary>What the script driver needs of a host, with or without a window.</summary>
public interface IGameHost
{
    World World { get; }
    /// <summary>Runs one frame with the pointer as last set.</summary>
    void Frame();
    void SetPointer(Vector2 world, bool held);
    /// <summary>Saves the presented frame as PNG; false (with a reason) where there is none.</summary>
    bool Shot(string path, out string error);
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }
}
