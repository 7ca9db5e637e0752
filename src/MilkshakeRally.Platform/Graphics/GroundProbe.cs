using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>Finds the height of the ground under a point for blob shadows; false when nothing is below.</summary>
public delegate bool GroundProbe(Vector3 from, float maxDistance, out float groundY);
