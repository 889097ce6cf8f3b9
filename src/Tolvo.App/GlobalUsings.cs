global using global::Tolvo.Engine;
global using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
