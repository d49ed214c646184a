// The scene builders lay out their screens with the engine's shared UI builder under the short name
// they have always called it by.
global using Hud = HexKnockout.Engine.UI.UiBuilder;
