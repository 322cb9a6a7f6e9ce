using System.Collections.Concurrent;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Meshes a scene about to load will draw, handed over early (from any thread, once each is complete) so the window's
/// renderer uploads them in the spare time of the frames before, not in the new scene's first frame. Without a
/// renderer (headless) nothing is kept: the meshes are then simply made early.
/// </summary>
public sealed class MeshPreloads : EngineSystem
{
    private readonly ConcurrentQueue<MeshData> _queue = new();

    private MeshPreloads(Engine engine) : base(engine) { }

    /// <summary>Ask on the main thread; the instance may then be handed to a worker.</summary>
    public static MeshPreloads Of(Engine engine) => engine.GetSystem(e => new MeshPreloads(e));

    /// <summary>Set by a renderer that takes the meshes; until then <see cref="Add"/> keeps nothing.</summary>
    public bool Taken { get; set; }

    public int Pending => _queue.Count;

    /// <summary>Queues MESH for upload; it must not change after this (a later change is uploaded again as usual).</summary>
    public void Add(MeshData mesh)
    {
        if (Taken) _queue.Enqueue(mesh);
    }

    public bool TryTake(out MeshData mesh) => _queue.TryDequeue(out mesh!);
}
