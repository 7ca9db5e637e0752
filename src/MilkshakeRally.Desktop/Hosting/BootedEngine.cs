using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>The engine the window host built on a worker, the build index it started on, and whether that scene was there to load.</summary>
internal sealed record BootedEngine(Engine Engine, int Start, bool StartLoaded);
