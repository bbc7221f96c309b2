global using System.Numerics;
global using Snackhouse.Engine;
global using Random = Snackhouse.Engine.Random;
global using Timer = Snackhouse.Engine.Timer;
global using TaskStatus = Snackhouse.Engine.TaskStatus;
