// The board layer and the heads-up bar live in their own folders; older tests name them unqualified.
global using Game.Board;
global using Game.Economy;
