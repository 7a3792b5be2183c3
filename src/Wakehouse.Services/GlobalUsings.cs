global using Wakehouse.Engine;
