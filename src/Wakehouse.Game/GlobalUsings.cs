global using Wakehouse.Engine.Runs;
global using Wakehouse.Engine;
global using Wakehouse.Backend.Wire;
