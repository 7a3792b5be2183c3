global using Wakehouse.Engine;
global using Wakehouse.Backend.Wire;
