using System.Numerics;

namespace Brigade.Engine;

/// <summary>The screen a frame is drawn to.</summary>
public readonly record struct FrameView(int ScreenWidth, int ScreenHeight, Matrix3x2 WorldToScreen);
