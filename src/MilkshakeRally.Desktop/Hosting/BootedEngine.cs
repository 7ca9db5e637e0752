using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The engine the window host built on a worker: the build index it started on, whether that scene was there
/// to load (the first frame's step has then been run), and the bot when --autoplay asked for one.
/// </summary>
internal sealed record BootedEngine(Engine Engine, int Start, bool StartLoaded, AutoplaySession? Autoplay);
