global using PigSiege.Engine;
