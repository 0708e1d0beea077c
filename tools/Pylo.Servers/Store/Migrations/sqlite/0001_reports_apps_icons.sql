-- The first schema. IF NOT EXISTS: a database made before versioned scripts already has these tables.
CREATE TABLE IF NOT EXISTS reports (
    id INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, received_at TEXT NOT NULL, bid TEXT NOT NULL,
    pfm TEXT NOT NULL, ver TEXT NOT NULL, env TEXT NOT NULL, content_type TEXT NOT NULL, body TEXT NOT NULL,
    match_id TEXT NOT NULL, score INTEGER NULL, play_time INTEGER NULL);
CREATE TABLE IF NOT EXISTS apps (
    id INTEGER PRIMARY KEY AUTOINCREMENT, bundle_id TEXT NOT NULL UNIQUE, name TEXT NOT NULL, skillz_id TEXT NOT NULL,
    apple_id TEXT NOT NULL, icon_name TEXT NOT NULL, icon_change_count INTEGER NOT NULL, banner_file_id TEXT NOT NULL,
    banner_file TEXT NOT NULL, banner_change_count INTEGER NOT NULL, banner_url TEXT NOT NULL, sv_i TEXT NOT NULL,
    sv_a TEXT NOT NULL, use_cpi INTEGER NOT NULL, use_cpa INTEGER NOT NULL, impression_weight INTEGER NOT NULL,
    link TEXT NOT NULL, version TEXT NOT NULL, active INTEGER NOT NULL, sort INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS icons (name TEXT PRIMARY KEY, content_type TEXT NOT NULL, bytes BLOB NOT NULL);
