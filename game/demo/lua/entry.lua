-- The demo game's start script.
print("demo: entry script running")
