global using global::Tolvo.Engine;
