// The game's controller shares its name with MonoGame's window class; the game's own always wins here.
global using Game = Tallygrid.Session.Game;
