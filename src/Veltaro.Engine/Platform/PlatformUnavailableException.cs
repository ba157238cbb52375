using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

/// <summary>Raised when the window backend cannot run on this machine.</summary>
public sealed class PlatformUnavailableException(string message) : Exception(message);
