-- The tournament: players and balances, matches and their entries, the verification queue. Times are
-- milliseconds since 1970 (UTC), amounts whole points and cents.
CREATE TABLE IF NOT EXISTS tournament_players (
    id TEXT PRIMARY KEY, display_name TEXT NOT NULL, token_hash TEXT NOT NULL UNIQUE,
    points BIGINT NOT NULL CHECK (points >= 0), cash_cents BIGINT NOT NULL CHECK (cash_cents >= 0), created_at BIGINT NOT NULL);

CREATE TABLE IF NOT EXISTS tournament_matches (
    id INTEGER PRIMARY KEY AUTOINCREMENT, template_id TEXT NOT NULL, seed BIGINT NOT NULL, day TEXT NOT NULL, players INTEGER NOT NULL,
    entry_count INTEGER NOT NULL, state TEXT NOT NULL CHECK (state IN ('open', 'full', 'settled')),
    opened_at BIGINT NOT NULL, settled_at BIGINT NULL);
CREATE INDEX IF NOT EXISTS tournament_matches_open ON tournament_matches (template_id, state, day, id);

-- One slot per entry of a match and one entry per player of a match: no match is ever over-filled
-- and nobody meets themself, whatever the pairing code does.
CREATE TABLE IF NOT EXISTS tournament_entries (
    id INTEGER PRIMARY KEY AUTOINCREMENT, match_id BIGINT NOT NULL REFERENCES tournament_matches (id), slot INTEGER NOT NULL,
    player_id TEXT NOT NULL REFERENCES tournament_players (id), template_id TEXT NOT NULL, seed BIGINT NOT NULL, day TEXT NOT NULL,
    state TEXT NOT NULL CHECK (state IN ('open', 'paired', 'submitted', 'verified', 'rejected', 'settled', 'forfeit')),
    entered_at BIGINT NOT NULL, deadline BIGINT NOT NULL, fee_points BIGINT NOT NULL, fee_cents BIGINT NOT NULL,
    score BIGINT NULL, placements INTEGER NULL, reason TEXT NULL, result TEXT NULL, prize_points BIGINT NULL, prize_cents BIGINT NULL,
    client_ref TEXT NULL, submitted_at BIGINT NULL, verified_at BIGINT NULL,
    UNIQUE (match_id, slot), UNIQUE (match_id, player_id), UNIQUE (player_id, client_ref));
CREATE INDEX IF NOT EXISTS tournament_entries_by_player ON tournament_entries (player_id, id);
CREATE INDEX IF NOT EXISTS tournament_entries_due ON tournament_entries (state, deadline);
CREATE INDEX IF NOT EXISTS tournament_entries_board ON tournament_entries (template_id, day, state, score);

-- Verification jobs: claimed by workers under a lease (lease_until), done once.
CREATE TABLE IF NOT EXISTS tournament_jobs (
    id INTEGER PRIMARY KEY AUTOINCREMENT, entry_id BIGINT NOT NULL UNIQUE REFERENCES tournament_entries (id), replay TEXT NOT NULL,
    done INTEGER NOT NULL, lease_until BIGINT NOT NULL, worker TEXT NULL, attempts INTEGER NOT NULL, created_at BIGINT NOT NULL);
CREATE INDEX IF NOT EXISTS tournament_jobs_queue ON tournament_jobs (done, lease_until, id);
